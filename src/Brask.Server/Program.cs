namespace BraskGame.Server;

public static class Program
{
    public static async Task Main(string[] args)
    {
        await using var app = ServerApp.Build(args);
        await app.RunAsync();
    }
}

namespace BraskGame.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == CopyCommand.Name) return CopyCommand.Run(args[1..], Console.Out, Console.Error);
        WebApplication app;
        try
        {
            app = ServerApp.Build(args);
        }
        catch (StartupRefusedException)
        {
            return 1;
        }
        await using (app)
        {
            await app.RunAsync();
        }
        return 0;
    }
}

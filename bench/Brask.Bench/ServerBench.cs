namespace BraskGame.Bench;

public static class ServerBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the server benchmark is not built yet");
        return 1;
    }
}

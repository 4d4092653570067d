namespace BraskGame.Bench;

public static class RenderBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the render benchmark is not built yet");
        return 1;
    }
}

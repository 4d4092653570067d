namespace BraskGame.Bench;

public static class BattleBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the battle benchmark is not built yet");
        return 1;
    }
}

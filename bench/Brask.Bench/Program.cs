namespace BraskGame.Bench;

/// <summary>Runs one benchmark by name; each prints its figures as its last lines.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : [];
        switch (name)
        {
            case "ai-duel": return AiDuelBench.Run(rest);
            case "battle": return BattleBench.Run(rest);
            case "battle-render": return BattleRenderBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "replay": return ReplayBench.Run(rest);
            case "tap-delay": return TapDelayBench.RunAsync(rest).GetAwaiter().GetResult();
            case "server": return ServerBench.Run(rest);
            // Roles of the server benchmark's child processes.
            case "server-clients": return ClientProcessMain.Run(rest);
            case "server-flood": return FloodProcessMain.Run(rest);
            case "server-attack": return AttackProcessMain.Run(rest);
            case "startup": return StartupBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Brask.Bench ai-duel|battle|battle-render|render|replay|server|startup|tap-delay [options]");
                return 2;
        }
    }
}

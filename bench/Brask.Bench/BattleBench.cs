using System.Diagnostics;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// Headless battle simulation. First whole practice battles (computer opponent against a
/// scripted player), then the steady fight of a fixed number of units: every unit and building
/// has so much health that nobody dies during the measurement, so the count of live units stays
/// fixed while they walk, aim and shoot. Options: --frames N (measured frames per size).
/// </summary>
public static class BattleBench
{
    private const int WarmupFrames = 1200;
    private const float Immortal = 1e12f;
    private static readonly int[] UnitCounts = [10, 50, 200];

    private static readonly UnitKind[] FightingKinds =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense,
    ];

    public static int Run(string[] args)
    {
        int frames = ReadFrames(args);
        Log.Capture();
        PlayPracticeBattles();
        // Lets the JIT settle on optimised code before anything is timed.
        CreateSteadyFight(UnitCounts[^1]).Run(frames);
        MeasureMarch(UnitCounts[^1]);
        var results = new List<string>();
        foreach (int units in UnitCounts) results.Add(MeasureThroughput(units, frames));
        results.Add(MeasureAllocation(UnitCounts[^1], frames));
        results.Add(MeasureRulesAllocation(UnitCounts[^1], frames));
        foreach (var line in results) Console.WriteLine(line);
        return 0;
    }

    private static int ReadFrames(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int value) && value > 0) return value;
        return 6000;
    }

    private static void PlayPracticeBattles()
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            var arena = BenchArena.Create(seed);
            var opponent = arena.Match.SceneObject.AddComponent<BraskEnemyAI>();
            opponent.match = arena.Match;
            arena.Match.SceneObject.AddComponent<BenchLocalPlayer>().match = arena.Match;
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (!arena.Match.MatchEnded && frames < 60 * 60 * 5)
            {
                arena.Scene.Frame(BenchArena.FrameTime);
                frames++;
            }
            clock.Stop();
            Console.WriteLine($"practice battle seed {seed}: {arena.Match.Outcome} after {frames * BenchArena.FrameTime:0.0} s " +
                $"({frames} frames, {arena.Match.Targets.Count - 6} units deployed), {frames / clock.Elapsed.TotalSeconds:0} frames/s");
        }
    }

    /// <summary>
    /// Units walking from their deploy points before any of them is in range: the costlier frames
    /// of moving, turning and re-aiming, over a short window.
    /// </summary>
    private static void MeasureMarch(int units)
    {
        const int window = 90;
        double seconds = 0;
        int rounds = 5;
        for (int round = 0; round < rounds; round++)
        {
            var arena = CreateArmies(units, seed: 2000 + round);
            arena.Run(2);
            var clock = Stopwatch.StartNew();
            arena.Run(window);
            seconds += clock.Elapsed.TotalSeconds;
        }
        Console.WriteLine($"{units} units marching (first {window} frames after deploying): {rounds * window / seconds:0} frames/s");
    }

    /// <summary>A battle that cannot end: the clock is set far out and nothing can be destroyed.</summary>
    private static BenchArena CreateSteadyFight(int units)
    {
        var arena = CreateArmies(units, seed: 1000 + units);
        arena.Run(WarmupFrames);
        return arena;
    }

    private static BenchArena CreateArmies(int units, int seed)
    {
        var arena = BenchArena.Create(seed, buildingHealthScale: Immortal);
        arena.Match.RemainingTime = float.MaxValue;
        for (int i = 0; i < units; i++)
        {
            var team = i % 2 == 0 ? TeamId.Local : TeamId.Remote;
            var stats = UnitStats.Create(FightingKinds[Engine.Random.Range(0, FightingKinds.Length)]);
            stats.maxHealth = Immortal;
            float x = Engine.Random.Range(-6f, 6f);
            float z = Engine.Random.Range(1.3f, 5.4f) * (team == TeamId.Local ? -1f : 1f);
            arena.Match.SpawnUnit(team, stats, new Vector3(x, 0f, z));
        }
        return arena;
    }

    private static string MeasureThroughput(int units, int frames)
    {
        var arena = CreateSteadyFight(units);
        var clock = Stopwatch.StartNew();
        arena.Run(frames);
        clock.Stop();
        RequireLive(arena, units);
        Console.WriteLine(DescribeFight(arena, units));
        return $"simulated frames per second with {units} live units: {frames / clock.Elapsed.TotalSeconds:0}";
    }

    /// <summary>
    /// The same fight with nothing shown: what the rules alone allocate. The figure with the
    /// presentation also holds the effect parts and shot bodies its pools make while the fight grows.
    /// </summary>
    private static string MeasureRulesAllocation(int units, int frames)
    {
        BraskBattlePresentation.Uninstall();
        try
        {
            return MeasureAllocation(units, frames, ", rules alone");
        }
        finally
        {
            BraskBattlePresentation.Install();
        }
    }

    private static string MeasureAllocation(int units, int frames, string what = "")
    {
        var arena = CreateSteadyFight(units);
        int objects = arena.Scene.Objects.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        arena.Run(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        RequireLive(arena, units);
        // Pools keep their finished parts in the scene, so what they grew by shows as new objects.
        Console.WriteLine($"allocation window with {units} units{what}: {arena.Scene.Objects.Count - objects} scene objects made for pooled shots and effects");
        return $"managed bytes allocated per steady-state frame with {units} live units{what}: {(double)allocated / frames:0.###}";
    }

    private static string DescribeFight(BenchArena arena, int units)
    {
        int attacking = 0;
        int moving = 0;
        foreach (var target in arena.Match.Targets)
        {
            if (target is not BraskUnit unit || unit.target == null) continue;
            var a = unit.Transform.Position;
            var b = unit.target.Transform.Position;
            float dx = a.X - b.X;
            float dz = a.Z - b.Z;
            if (dx * dx + dz * dz <= unit.stats.attackRange * unit.stats.attackRange) attacking++;
            else moving++;
        }
        var shots = new List<BraskProjectile>();
        arena.Scene.FindComponents(shots);
        return $"steady fight of {units} units: {attacking} in range of their target, {moving} closing in, " +
            $"{units - attacking - moving} without a target, {shots.Count} shots in flight";
    }

    private static void RequireLive(BenchArena arena, int units)
    {
        int live = arena.LiveUnits();
        if (live != units || arena.Match.MatchEnded)
            throw new InvalidOperationException($"the fight was not steady: {live} of {units} units alive, ended {arena.Match.MatchEnded}");
    }
}

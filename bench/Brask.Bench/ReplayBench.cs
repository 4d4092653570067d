using System.Diagnostics;

namespace BraskGame.Bench;

/// <summary>
/// What the server pays to decide a match by replaying its log: seeded 4-minute matches (both seats
/// play an affordable card every 1 to 4 s, into one lane or across the field) replayed headless with
/// the battle rules, each timed on one thread. Options: --matches N (default 60).
/// </summary>
public static class ReplayBench
{
    private const long FourMinutes = 240 * BraskBattleClock.TicksPerSecond;
    private static readonly UnitKind[] Deck =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike,
    ];

    public static int Run(string[] args)
    {
        int matches = ReadMatches(args);
        // Lets the JIT settle on optimised code before anything is timed.
        for (int seed = 1000; seed < 1010; seed++) BraskReplay.Run(Log(seed), FourMinutes, (_, _) => 1f);
        var milliseconds = new List<double>();
        long ticks = 0, plays = 0, ended = 0;
        for (int seed = 1; seed <= matches; seed++)
        {
            var log = Log(seed);
            var clock = Stopwatch.StartNew();
            var result = BraskReplay.Run(log, FourMinutes, (_, _) => 1f);
            milliseconds.Add(clock.Elapsed.TotalMilliseconds);
            ticks += result.TicksRun;
            plays += log.Count;
            if (result.Ended) ended++;
        }
        milliseconds.Sort();
        double seconds = ticks / (double)BraskBattleClock.TicksPerSecond;
        Console.WriteLine($"replayed {matches} matches ({ended} ended, {plays / (double)matches:F1} plays each, {seconds / matches:F0} s of battle each)");
        Console.WriteLine($"replay per match: mean {milliseconds.Average():F2} ms, median {milliseconds[matches / 2]:F2} ms, p95 {milliseconds[(int)(matches * 0.95)]:F2} ms, max {milliseconds[^1]:F2} ms");
        Console.WriteLine($"replay per 4-minute match on one core: {milliseconds.Sum() / seconds * 240:F2} ms");
        return 0;
    }

    /// <summary>A seeded match's log as the server keeps it: both seats playing what they can afford.</summary>
    private static List<BraskReplayPlay> Log(int seed)
    {
        var random = new Random(seed);
        var (laneMin, laneMax) = random.Next(3) switch { 0 => (-6f, -2f), 1 => (2f, 6f), _ => (-6f, 6f) };
        var seats = new[] { (Deck: new BraskDeck(Deck), Energy: 5.0, Next: 60L), (Deck: new BraskDeck(Deck), Energy: 5.0, Next: 90L) };
        var log = new List<BraskReplayPlay>();
        for (long tick = 7; tick <= FourMinutes; tick++)
        {
            double rate = tick > 120 * BraskBattleClock.TicksPerSecond ? 0.72 : 0.36;
            for (int seat = 0; seat < 2; seat++)
            {
                ref var player = ref seats[seat];
                player.Energy = Math.Min(10, player.Energy + rate / BraskBattleClock.TicksPerSecond);
                if (tick < player.Next) continue;
                var card = player.Deck.Hand[random.Next(player.Deck.Hand.Count)];
                int cost = UnitStats.Create(card).energyCost;
                player.Next = tick + 60 + random.Next(180);
                if (player.Energy + 0.001 < cost) continue;
                player.Energy -= cost;
                player.Deck.Cycle(card);
                float x = laneMin + (float)random.NextDouble() * (laneMax - laneMin);
                float z = -1.3f - (float)random.NextDouble() * 4.7f;
                log.Add(new BraskReplayPlay(tick, log.Count + 1, seat == 0, card, x, seat == 0 ? z : -z));
            }
        }
        return log;
    }

    private static int ReadMatches(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--matches" && int.TryParse(args[i + 1], out int value) && value > 0) return value;
        return 60;
    }
}

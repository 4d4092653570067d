using System.Diagnostics;
using System.Globalization;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// Seeded offline battles at full speed between a practice opponent (the rival's side) and a
/// scripted local player, for every pairing of the table or the ones named. Prints wins, losses
/// and draws of the opponent per pairing as each pairing finishes, its mean battle length, and
/// battles per second over the whole run.
/// Options: --battles N (per pairing, default 200), --seed S (first seed, default 1),
/// --opponent NAME, --player NAME (only those pairings). A bad option prints the usage and returns 2.
/// </summary>
public static class AiDuelBench
{
    private const int FrameLimit = 60 * 60 * 5;

    public static int Run(string[] args)
    {
        string? opponentName = ReadText(args, "--opponent");
        string? playerName = ReadText(args, "--player");
        if (!TryReadCount(args, "--battles", 200, out int battles) || !TryReadCount(args, "--seed", 1, out int firstSeed)
            || !Names(opponentName, DuelSeat.Opponents) || !Names(playerName, DuelSeat.LocalPlayers))
        {
            Console.Error.WriteLine("usage: ai-duel [--battles N] [--seed S] [--opponent " + Choices(DuelSeat.Opponents) +
                "] [--player " + Choices(DuelSeat.LocalPlayers) + "]; N and S are whole numbers from 1");
            return 2;
        }
        Log.Capture();
        Console.WriteLine($"{"opponent",-10} {"local player",-18} {"wins",5} {"losses",6} {"draws",5} {"win %",6} {"mean length",12}");
        int total = 0;
        var clock = Stopwatch.StartNew();
        foreach (var opponent in DuelSeat.Opponents)
        {
            if (opponentName != null && opponent.Name != opponentName) continue;
            foreach (var player in DuelSeat.LocalPlayers)
            {
                if (playerName != null && player.Name != playerName) continue;
                var tally = new DuelTally();
                for (int i = 0; i < battles; i++)
                {
                    var (outcome, seconds) = PlayBattle(opponent, player, firstSeed + i);
                    tally.Add(outcome, seconds);
                }
                total += tally.Battles;
                Console.WriteLine(Describe(opponent, player, tally));
            }
        }
        clock.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{total} battles in {clock.Elapsed.TotalSeconds:0.0} s: {total / clock.Elapsed.TotalSeconds:0.0} battles per second"));
        return 0;
    }

    /// <summary>One battle from its seed to the end; the outcome and the battle seconds it took.</summary>
    internal static (MatchOutcome Outcome, double Seconds) PlayBattle(DuelSeat opponent, DuelSeat player, int seed)
    {
        var arena = BenchArena.Create(seed);
        opponent.Join(arena.Match);
        player.Join(arena.Match);
        int frames = 0;
        while (!arena.Match.MatchEnded && frames < FrameLimit)
        {
            arena.Scene.Frame(BenchArena.FrameTime);
            frames++;
        }
        var outcome = arena.Match.MatchEnded ? arena.Match.Outcome : MatchOutcome.Draw;
        return (outcome, frames * (double)BenchArena.FrameTime);
    }

    private static string Describe(DuelSeat opponent, DuelSeat player, DuelTally tally) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{opponent.Name,-10} {player.Name,-18} {tally.Wins,5} {tally.Losses,6} {tally.Draws,5} {100.0 * tally.Wins / tally.Battles,6:0.0} {tally.BattleSeconds / tally.Battles,10:0.0} s");

    /// <summary>A whole number from 1 given after the option, or the fallback when the option is absent.</summary>
    private static bool TryReadCount(string[] args, string name, int fallback, out int value)
    {
        string? text = ReadText(args, name);
        value = fallback;
        return text == null || (int.TryParse(text, CultureInfo.InvariantCulture, out value) && value > 0);
    }

    private static bool Names(string? name, DuelSeat[] seats) => name == null || seats.Any(seat => seat.Name == name);

    private static string Choices(DuelSeat[] seats) => string.Join("|", seats.Select(seat => seat.Name));

    private static string? ReadText(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}

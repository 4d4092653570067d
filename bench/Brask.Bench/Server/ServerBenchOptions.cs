using System.Globalization;

namespace BraskGame.Bench;

/// <summary>Options of the server benchmark: --matches N --seconds S --interval-ms I.</summary>
internal sealed record ServerBenchOptions(int Matches, double Seconds, int IntervalMs)
{
    public static ServerBenchOptions Parse(string[] args)
    {
        int matches = 1000;
        double seconds = 30;
        int intervalMs = 2000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--matches": matches = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--interval-ms": intervalMs = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (matches < 1 || seconds <= 0 || seconds > 600 || intervalMs < 100)
            throw new ArgumentException("need --matches >= 1, 0 < --seconds <= 600, --interval-ms >= 100");
        return new ServerBenchOptions(matches, seconds, intervalMs);
    }
}

using System.Globalization;

namespace BraskGame.Bench;

/// <summary>
/// Options of the server benchmark: --matches N --seconds S --interval-ms I --client-processes K
/// --login-storm L --flood F --descriptor-limit D.
/// </summary>
internal sealed record ServerBenchOptions(
    int Matches, double Seconds, int IntervalMs, int ClientProcesses, int LoginStorm, int Flood, int DescriptorLimit)
{
    public static ServerBenchOptions Parse(string[] args)
    {
        int matches = 1000;
        double seconds = 30;
        int intervalMs = 2000;
        int clientProcesses = 0;
        int loginStorm = 0;
        int flood = 0;
        int descriptorLimit = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--matches": matches = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--interval-ms": intervalMs = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--client-processes": clientProcesses = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--login-storm": loginStorm = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--flood": flood = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--descriptor-limit": descriptorLimit = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (matches < 1 || seconds <= 0 || seconds > 600 || intervalMs < 100 || clientProcesses < 0 || loginStorm < 0 || flood < 0 || descriptorLimit < 0)
            throw new ArgumentException("need --matches >= 1, 0 < --seconds <= 600, --interval-ms >= 100 and no negative counts");
        if (clientProcesses > matches) clientProcesses = matches;
        return new ServerBenchOptions(matches, seconds, intervalMs, clientProcesses, loginStorm, flood, descriptorLimit);
    }
}

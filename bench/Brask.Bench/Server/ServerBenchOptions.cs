/*
 * Turns the server benchmark's command line into one immutable record that ServerBench reads
 * throughout a run. Parse starts from defaults, lets name and value pairs overwrite them, then
 * checks the values together, because several limits depend on more than one option. Zero
 * generally means that an optional part is off, so later code tests for a count above zero.
 * ServerBench.Run catches the ArgumentException or FormatException of a bad command line, prints
 * its message and returns 2 before any server starts.
 */
using System.Globalization;

namespace BraskGame.Bench;

/// <summary>
/// Options of the server benchmark: --matches N --seconds S --interval-ms I --client-processes K
/// --login-storm L --flood F --descriptor-limit D, at most one attack (--rest-flood C, --slow-readers N
/// or --address-flood C), for a cluster --nodes N --node-cpus C --postgres CONN --redis CONF, and a search for the
/// largest count that holds: --capacity-step S --capacity-up-to M --p99-goal-ms G.
/// </summary>
internal sealed record ServerBenchOptions(
    int Matches, double Seconds, int IntervalMs, int ClientProcesses, int LoginStorm, int Flood, int DescriptorLimit,
    int Nodes = 0, int NodeCpus = 0, string Postgres = "", string Redis = "", int RestFlood = 0, int SlowReaders = 0, int AddressFlood = 0,
    int CapacityStep = 0, int CapacityUpTo = 0, double P99GoalMs = 10)
{
    public static ServerBenchOptions Parse(string[] args)
    {
        int matches = 1000;
        double seconds = 30;
        int intervalMs = 2000;
        // Zero keeps the players in the server's process; a positive count makes ServerBench start
        // that many child processes.
        int clientProcesses = 0;
        int loginStorm = 0;
        int flood = 0;
        int descriptorLimit = 0;
        int nodes = 0;
        int nodeCpus = 0;
        // The environment is read before the arguments, so --postgres and --redis override it. An
        // unset variable becomes an empty string, which is refused only when --nodes is positive.
        string postgres = Environment.GetEnvironmentVariable("BRASK_TEST_POSTGRES") ?? "";
        string redis = Environment.GetEnvironmentVariable("BRASK_TEST_REDIS") ?? "";
        int restFlood = 0, slowReaders = 0, addressFlood = 0;
        int capacityStep = 0, capacityUpTo = 0;
        double p99Goal = 10;
        // Each step consumes a name and its value, so the order of pairs is free and a repeated
        // option keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--matches": matches = int.Parse(value, CultureInfo.InvariantCulture); break;
                // The invariant culture makes "0.5" mean one half whatever the machine's regional
                // settings.
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--interval-ms": intervalMs = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--client-processes": clientProcesses = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--login-storm": loginStorm = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--flood": flood = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--descriptor-limit": descriptorLimit = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--nodes": nodes = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--node-cpus": nodeCpus = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = value; break;
                case "--redis": redis = value; break;
                case "--rest-flood": restFlood = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--slow-readers": slowReaders = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--address-flood": addressFlood = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--capacity-step": capacityStep = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--capacity-up-to": capacityUpTo = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--p99-goal-ms": p99Goal = double.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // A match's clock is set to 900 s from its pairing, so the longest play of 600 s leaves
        // 300 s for the set-up that follows pairing.
        if (matches < 1 || seconds <= 0 || seconds > 600 || intervalMs < 100 || clientProcesses < 0 || loginStorm < 0 || flood < 0 || descriptorLimit < 0)
            throw new ArgumentException("need --matches >= 1, 0 < --seconds <= 600, --interval-ms >= 100 and no negative counts");
        // Counting the positive values lets all three stay zero; --rest-flood 200 with
        // --slow-readers 50 counts two and is refused.
        if (restFlood < 0 || slowReaders < 0 || addressFlood < 0 || new[] { restFlood, slowReaders, addressFlood }.Count(count => count > 0) > 1)
            throw new ArgumentException("at most one of --rest-flood, --slow-readers and --address-flood, with a positive count");
        // Pairs are divided among the children, so 8 processes for 3 matches become 3 with one
        // pair each, and none is left without players.
        if (clientProcesses > matches) clientProcesses = matches;
        if (nodes < 0 || nodeCpus < 0) throw new ArgumentException("need --nodes >= 0 and --node-cpus >= 0");
        if (nodes > 0 && (postgres.Length == 0 || redis.Length == 0))
            throw new ArgumentException("--nodes needs --postgres and --redis (or BRASK_TEST_POSTGRES and BRASK_TEST_REDIS, as tests/private-services.sh sets them)");
        if (nodes > 0 && (loginStorm > 0 || flood > 0 || descriptorLimit > 0))
            throw new ArgumentException("--login-storm, --flood and --descriptor-limit run against the server in process, not with --nodes");
        // A cluster run passes NoAttack to its clients, so an accepted attack option would have no
        // effect there.
        if (nodes > 0 && (restFlood > 0 || slowReaders > 0 || addressFlood > 0))
            throw new ArgumentException("the attacks run against the server in process, not with --nodes");
        // The negated comparison also refuses NaN, which a plain p99Goal <= 0 would let through.
        if (capacityStep < 0 || capacityUpTo < 0 || !(p99Goal > 0)) throw new ArgumentException("need --capacity-step >= 0, --capacity-up-to >= 0 and --p99-goal-ms > 0");
        // Without an upper bound the search gets ten steps past the start: 1000 matches with a
        // step of 500 end at 6000, at most eleven runs.
        if (capacityStep > 0 && capacityUpTo == 0) capacityUpTo = matches + 10 * capacityStep;
        return new ServerBenchOptions(matches, seconds, intervalMs, clientProcesses, loginStorm, flood, descriptorLimit, nodes, nodeCpus, postgres, redis, restFlood, slowReaders, addressFlood,
            capacityStep, capacityUpTo, p99Goal);
    }
}

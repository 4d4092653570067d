using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using BraskGame.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace BraskGame.Bench;

/// <summary>
/// N concurrent matches against an in-process server on loopback, every player playing a card
/// about every 2 s; reports relay latency from a player's send until both players have received it.
/// The players run in this process or, with --client-processes K, in K child processes, so that one
/// process's descriptor limit does not cap the count. Optional: a login storm during the run, a flood
/// of idle connections, and a lowered descriptor limit for the server. Afterwards every match is
/// ended by agreed reports, and the matches left in memory and the server's memory are reported.
/// </summary>
public static class ServerBench
{
    private const int SetupParallelism = 64;

    /// <summary>The server settings of every run, in process or on cluster nodes.</summary>
    private static readonly string[] BenchSettings =
    [
        "--Brask:AuthRequestsPerMinute=1000000",
        // The set-up signs up and pairs every player from one address; the players themselves connect
        // from many (see LocalAddresses), so each address's share of the connections is left as deployed.
        "--Brask:AddressRequestsPerSecond=1000000",
        "--Brask:StartDelaySeconds=1",
        // The bench's players report results without playing a battle.
        "--Brask:ResultsByReplay=false",
        "--Brask:QueueIdleSeconds=600",
        "--Brask:ReconnectGraceSeconds=120",
        // The bench's own clock and energy, unlike the game's: its players play no battle.
        "--Brask:TestBattleRules=true",
        // Long enough for the slowest set-up and the run; each match's clock starts at its pairing.
        "--Brask:MatchSeconds=900",
        // Playing the hand's first card every 2 s costs 4 energy on average; the client's 0.36 a second allows
        // one such card every 11 s.
        "--Brask:EnergyPerSecond=2.5",
        // Each pair of players shares a trophy count of its own, so the joins pair exactly those two.
        "--Brask:MatchmakingBaseWindow=0",
        "--Brask:MatchmakingWindowGrowthPerSecond=0",
        "--Logging:LogLevel:Default=Warning",
    ];

    public static int Run(string[] args)
    {
        if (!System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable("DOTNET_gcServer") is null)
            return BenchProcess.RunWithServerGc(["server", .. args]);
        ServerBenchOptions options;
        try
        {
            options = ServerBenchOptions.Parse(args);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(exception.Message);
            return 2;
        }
        // Clients in this process need many pool threads at once; a server on its own runs best with the defaults.
        if (options.ClientProcesses == 0) ThreadPool.SetMinThreads(Environment.ProcessorCount * 16, Environment.ProcessorCount * 16);
        if (options.DescriptorLimit > 0 && !DescriptorLimits.TrySetSoft(options.DescriptorLimit))
        {
            Console.Error.WriteLine("could not lower the descriptor limit");
            return 2;
        }
        // In one process every match takes four descriptors (two sockets at each end); running out of
        // them takes the whole process down, so such a run is refused up front.
        long? limit = DescriptorLimit.Read();
        if (options.ClientProcesses == 0 && limit is long descriptors && options.Matches * 4L + 1000 > descriptors)
        {
            Console.Error.WriteLine($"{options.Matches} matches need about {options.Matches * 4} descriptors in one process, over the limit of {descriptors}; use --client-processes");
            return 2;
        }
        return RunAsync(options).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(ServerBenchOptions options)
    {
        if (options.CapacityStep > 0) return await FindCapacityAsync(options);
        return (await RunOnceAsync(options)).Clean ? 0 : 1;
    }

    /// <summary>
    /// Runs the bench at --matches, then again with --capacity-step more each time, a fresh server (or cluster) each
    /// run, until a run's relay p99 reaches the goal, loses a play or passes --capacity-up-to; reports the largest
    /// count that held.
    /// </summary>
    private static async Task<int> FindCapacityAsync(ServerBenchOptions options)
    {
        int held = 0;
        var steps = new List<string>();
        for (int matches = options.Matches; matches <= options.CapacityUpTo; matches += options.CapacityStep)
        {
            Console.WriteLine($"capacity step: {matches} matches");
            var summary = await RunOnceAsync(options with { Matches = matches });
            double p99 = summary.P99;
            bool holds = summary.Clean && p99 < options.P99GoalMs;
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"{matches}: p50 {summary.P50:F2} ms, p99 {p99:F2} ms{(summary.Clean ? "" : ", plays lost or refused")}"));
            if (!holds) break;
            held = matches;
        }
        Console.WriteLine("capacity steps: " + string.Join("; ", steps));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"capacity: the largest count that held relay p99 under {options.P99GoalMs} ms: {(held > 0 ? $"{held} matches" : $"none (the first step, {options.Matches}, missed)")}"));
        return held > 0 ? 0 : 1;
    }

    private static async Task<LedgerSummary> RunOnceAsync(ServerBenchOptions options)
    {
        if (options.Nodes > 0) return await RunClusterAsync(options);
        string folder = Directory.CreateTempSubdirectory("brask-server-bench-").FullName;
        Console.WriteLine($"server: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} garbage collector");
        var app = ServerApp.Build(
        [
            "--Brask:ListenUrl=http://127.0.0.1:0",
            $"--Brask:DatabasePath={Path.Combine(folder, "bench.db")}",
            .. BenchSettings,
        ]);
        try
        {
            await app.StartAsync();
            var server = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            var budget = app.Services.GetRequiredService<ConnectionBudget>();
            Console.WriteLine($"server: at most {budget.Capacity} connections ({budget.Origin})");
            var memoryAtStart = MemoryNow();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism }) { BaseAddress = server };

            var setup = Stopwatch.StartNew();
            var accounts = await SignUpAndPairAsync(app, http, options.Matches);
            Console.WriteLine($"setup: {accounts.Count} players signed up and paired in {setup.Elapsed.TotalSeconds:F1} s");
            var storm = options.LoginStorm > 0 ? new LoginStorm(http, options.LoginStorm) : null;
            if (storm is not null) await storm.PrepareAsync();

            var players = accounts.Select(account => (account.Id, account.Token, server)).ToList();
            Func<int> live = () => app.Services.GetRequiredService<MatchRegistry>().Count;
            using var pauses = new ProcessPauses("server");
            var summary = options.ClientProcesses > 0
                ? await RunInProcessesAsync(server, players, options, live, storm, setup, () => AttackRun.StartAsync(server, options, app, http))
                : await RunHereAsync(server, players, options, live, storm, setup, () => AttackRun.StartAsync(server, options, app, http));

            Report(options, summary.WithPauses(pauses.Pauses), pauses.QueuePeaks);
            storm?.Report();
            Console.WriteLine($"connections refused over the budget: {budget.Refused}");
            await ReportAftermathAsync(app, memoryAtStart);
            return summary;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp cleanup.
            }
        }
    }

    /// <summary>Signs up 2 × N guests and pairs them two by two; player1 of a pair comes first.</summary>
    private static async Task<List<(string Id, string Token)>> SignUpAndPairAsync(WebApplication app, HttpClient http, int matches)
    {
        var accounts = new (string Id, string Token)[matches * 2];
        await Parallel.ForAsync(0, accounts.Length, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (index, _) =>
        {
            using var response = await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = $"Bench{index}" });
            response.EnsureSuccessStatusCode();
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            accounts[index] = (body.RootElement.GetProperty("player").GetProperty("id").GetString()!, body.RootElement.GetProperty("token").GetString()!);
        });
        await app.Services.GetRequiredService<Database>().WriteAsync((connection, transaction) =>
        {
            for (int i = 0; i < accounts.Length; i++)
                Sql.Execute(connection, transaction, "UPDATE players SET trophies = @t WHERE id = @id", ("@t", 1 + i / 2), ("@id", accounts[i].Id));
            return 0;
        });
        await Parallel.ForAsync(0, matches, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (pair, _) =>
        {
            await JoinAsync(http, accounts[pair * 2].Token);
            await JoinAsync(http, accounts[pair * 2 + 1].Token);
        });
        int live = app.Services.GetRequiredService<MatchRegistry>().Count;
        if (live != matches) throw new InvalidOperationException($"{live} matches were made of {matches}");
        return [.. accounts];
    }

    private static async Task JoinAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/matchmaking/join") { Content = new StringContent("{}") };
        request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The attack of this run, if the options name one.</summary>
    private static AttackRun? attack;

    private static Task<AttackRun?> NoAttack() => Task.FromResult<AttackRun?>(null);

    private static async Task<LedgerSummary> RunHereAsync(
        Uri server, List<(string Id, string Token, Uri Server)> accounts, ServerBenchOptions options, Func<int> liveMatches, LoginStorm? storm, Stopwatch setup,
        Func<Task<AttackRun?>> startAttack)
    {
        var clients = new BenchClients(accounts, options.IntervalMs, seed: 1);
        await clients.ConnectAsync();
        BenchHeap.Settle();
        Console.WriteLine($"connected: {clients.Count} sockets in this process after {setup.Elapsed.TotalSeconds:F1} s; live matches: {liveMatches()}");
        var stopAt = DateTimeOffset.UtcNow.AddSeconds(options.Seconds);
        await using var flood = await StartFloodAsync(server, options);
        attack = await startAttack();
        var stormRun = storm?.RunAsync(stopAt) ?? Task.CompletedTask;
        await clients.PlayAsync(stopAt);
        await stormRun;
        if (flood is not null) await flood.WriteLineAsync("stop");
        if (attack is not null) await attack.StopAsync();
        int unfinished = await clients.FinishAsync();
        return clients.Ledger.Summarize(unfinished, []);
    }

    private static async Task<LedgerSummary> RunInProcessesAsync(
        Uri server, List<(string Id, string Token, Uri Server)> accounts, ServerBenchOptions options, Func<int> liveMatches, LoginStorm? storm, Stopwatch setup,
        Func<Task<AttackRun?>> startAttack)
    {
        string folder = Directory.CreateTempSubdirectory("brask-server-bench-clients-").FullName;
        var children = new List<(BenchProcess Process, string Result)>();
        try
        {
            int pairs = accounts.Count / 2;
            for (int child = 0; child < options.ClientProcesses; child++)
            {
                int firstPair = pairs * child / options.ClientProcesses;
                int endPair = pairs * (child + 1) / options.ClientProcesses;
                string players = Path.Combine(folder, $"players-{child}.txt");
                string result = Path.Combine(folder, $"result-{child}.json");
                await File.WriteAllLinesAsync(players, accounts.Skip(firstPair * 2).Take((endPair - firstPair) * 2).Select(account => $"{account.Id} {account.Token} {account.Server}"));
                children.Add((BenchProcess.Start($"clients {child}", "server-clients",
                    "--players", players, "--interval-ms", options.IntervalMs.ToString(CultureInfo.InvariantCulture),
                    "--seed", (child * 1_000_000).ToString(CultureInfo.InvariantCulture), "--result", result), result));
            }
            foreach (var (process, _) in children) Expect("ready", await process.ReadLineAsync(TimeSpan.FromSeconds(300)));
            BenchHeap.Settle();
            Console.WriteLine($"connected: {accounts.Count} sockets in {children.Count} client processes after {setup.Elapsed.TotalSeconds:F1} s; live matches: {liveMatches()}");
            var stopAt = DateTimeOffset.UtcNow.AddSeconds(options.Seconds);
            foreach (var (process, _) in children) await process.WriteLineAsync($"go {stopAt.ToUnixTimeMilliseconds()}");
            await using var flood = await StartFloodAsync(server, options);
            attack = await startAttack();
            if (storm is not null) await storm.RunAsync(stopAt);
            if (flood is not null || attack is not null)
            {
                await Task.Delay(stopAt - DateTimeOffset.UtcNow is { TotalMilliseconds: > 0 } left ? left : TimeSpan.Zero);
                if (flood is not null) await flood.WriteLineAsync("stop");
                if (attack is not null) await attack.StopAsync();
            }
            var parts = new List<LedgerSummary>();
            foreach (var (process, result) in children)
            {
                Expect("done", await process.ReadLineAsync(TimeSpan.FromSeconds(options.Seconds + 120)));
                parts.Add(JsonSerializer.Deserialize<LedgerSummary>(await File.ReadAllTextAsync(result))!);
            }
            return LedgerSummary.Merge(parts);
        }
        finally
        {
            foreach (var (process, _) in children) await process.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the idle-connection flood in a process of its own and prints what the server did with it.</summary>
    private static async Task<BenchProcess?> StartFloodAsync(Uri server, ServerBenchOptions options)
    {
        if (options.Flood == 0) return null;
        var flood = BenchProcess.Start("flood", "server-flood", "--server", server.ToString(), "--connections", options.Flood.ToString(CultureInfo.InvariantCulture));
        string[] counts = (await flood.ReadLineAsync(TimeSpan.FromSeconds(120))).Split(' ');
        Console.WriteLine($"flood: {counts[1]} idle connections attempted, {counts[2]} connected, {counts[3]} refused at connect, {counts[4]} closed by the server at once, {counts[5]} held open");
        return flood;
    }

    private static void Expect(string expected, string line)
    {
        if (line != expected) throw new InvalidOperationException($"a client process said \"{line}\" instead of \"{expected}\"");
    }

    /// <summary>
    /// The same run against N node processes of one cluster (each optionally on processors of its own), the
    /// players of every match on two different nodes when there are two or more, so every relay crosses nodes.
    /// </summary>
    private static async Task<LedgerSummary> RunClusterAsync(ServerBenchOptions options)
    {
        await using var cluster = await BenchCluster.StartAsync(options, BenchSettings);
        foreach (var line in cluster.Describe()) Console.WriteLine(line);
        var nodes = cluster.Nodes;
        var apis = nodes.Select(node => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism }) { BaseAddress = node }).ToArray();
        try
        {
            var setup = Stopwatch.StartNew();
            var accounts = new (string Id, string Token)[options.Matches * 2];
            await Parallel.ForAsync(0, accounts.Length, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (index, _) =>
                accounts[index] = await SignUpAsync(apis[index % apis.Length], index));
            await cluster.Database.WriteAsync((connection, transaction) =>
            {
                for (int i = 0; i < accounts.Length; i++)
                    Sql.Execute(connection, transaction, "UPDATE players SET trophies = @t WHERE id = @id", ("@t", 1 + i / 2), ("@id", accounts[i].Id));
                return 0;
            });
            var players = new List<(string Id, string Token, Uri Server)>(accounts.Length);
            for (int pair = 0; pair < options.Matches; pair++)
            {
                players.Add((accounts[pair * 2].Id, accounts[pair * 2].Token, nodes[pair % nodes.Count]));
                players.Add((accounts[pair * 2 + 1].Id, accounts[pair * 2 + 1].Token, nodes[(pair + 1) % nodes.Count]));
            }
            await Parallel.ForAsync(0, options.Matches, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (pair, _) =>
            {
                await JoinAsync(apis[pair % apis.Length], accounts[pair * 2].Token);
                await JoinAsync(apis[(pair + 1) % apis.Length], accounts[pair * 2 + 1].Token);
            });
            int live = cluster.LiveMatches();
            if (live != options.Matches) throw new InvalidOperationException($"{live} matches were made of {options.Matches}");
            Console.WriteLine($"setup: {accounts.Length} players signed up and paired in {setup.Elapsed.TotalSeconds:F1} s");

            var summary = options.ClientProcesses > 0
                ? await RunInProcessesAsync(nodes[0], players, options, cluster.LiveMatches, null, setup, NoAttack)
                : await RunHereAsync(nodes[0], players, options, cluster.LiveMatches, null, setup, NoAttack);
            Report(options, summary);
            var waited = Stopwatch.StartNew();
            while (cluster.LiveMatches() > 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(200);
            Console.WriteLine($"after the run: {cluster.LiveMatches()} live matches; {string.Join(", ", cluster.ResidentMegabytes().Select((mb, node) => $"node {node} resident {mb:F0} MB"))}");
            return summary;
        }
        finally
        {
            foreach (var api in apis) api.Dispose();
        }
    }

    private static async Task<(string Id, string Token)> SignUpAsync(HttpClient http, int index)
    {
        using var response = await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = $"Bench{index}" });
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("player").GetProperty("id").GetString()!, body.RootElement.GetProperty("token").GetString()!);
    }

    private static void Report(ServerBenchOptions options, LedgerSummary summary, IReadOnlyDictionary<long, long>? queuePeaks = null)
    {
        string where = options.ClientProcesses > 0 ? $"clients in {options.ClientProcesses} processes" : "clients in the server's process";
        if (options.Nodes > 0) where += options.Nodes > 1 ? $", {options.Nodes} nodes, every match across two nodes" : ", 1 cluster node";
        Console.WriteLine($"matches: {options.Matches} ({options.Matches * 2} sockets, {where}), interval {options.IntervalMs} ms, {summary.SendingSeconds:F1} s of play");
        Console.WriteLine($"plays sent: {summary.Sent}, relays received: {summary.Receipts} of {summary.Sent * 2}");
        foreach (var (reason, count) in summary.RejectionReasons) Console.WriteLine($"rejected \"{reason}\": {count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay latency p50 (send to both receipts): {summary.P50:F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay latency p99 (send to both receipts): {summary.P99:F2} ms"));
        if (attack is not null && summary.FirstSendAt > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the attack began {Stopwatch.GetElapsedTime(summary.FirstSendAt, attack.StartedAt).TotalSeconds:+0.0;-0.0} s after the first play"));
        Console.WriteLine("slowest seconds of play (from the first play sent), with what paused in them (5 ms or more):");
        foreach (var second in summary.SlowestSeconds(5))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  +{second.Second} s p99 {second.P99:F1} ms, max {second.Max:F0} ms ({second.Plays} plays){QueuePeak(summary, second.Second, queuePeaks)}: ")
                + string.Join(", ", summary.PausesIn(second.Second).Take(6).Select(pause => string.Create(CultureInfo.InvariantCulture, $"{pause.What} {pause.Ms:F0} ms"))));
        ReportPauses(summary);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plays per second: {summary.Sent / Math.Max(0.001, summary.SendingSeconds):F1}; horizon messages (\"match_tick\") received per second: {summary.Horizons / Math.Max(0.001, summary.SendingSeconds):F0}"));
        Console.WriteLine($"errors: {summary.Errors + summary.Rejected + summary.Lost} (socket/protocol {summary.Errors}, rejected {summary.Rejected}, lost plays {summary.Lost}); matches not ended by their reports: {summary.UnfinishedMatches}");
    }

    /// <summary>The longest the server's thread-pool queue grew in that second of play (the clock's seconds straddle it, so the two it touches).</summary>
    private static string QueuePeak(LedgerSummary summary, int second, IReadOnlyDictionary<long, long>? queuePeaks)
    {
        if (queuePeaks is null) return "";
        long start = (summary.FirstSendAt + second * Stopwatch.Frequency) / Stopwatch.Frequency;
        return $", server thread-pool queue up to {Math.Max(queuePeaks.GetValueOrDefault(start), queuePeaks.GetValueOrDefault(start + 1))}";
    }

    /// <summary>How often and how long each process of the run stood still during play.</summary>
    private static void ReportPauses(LedgerSummary summary)
    {
        long end = summary.LastSendAt;
        foreach (var kind in summary.Pauses.Where(pause => pause.At >= summary.FirstSendAt && pause.At <= end).GroupBy(pause => pause.What).OrderBy(kind => kind.Key))
        {
            double[] ms = [.. kind.Select(pause => pause.Ms).Order()];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pauses during play, {kind.Key}: {ms.Length}, total {ms.Sum():F0} ms, p50 {Percentile(ms, 0.5):F1} ms, longest {ms[^1]:F1} ms"));
        }
    }

    /// <summary>Waits for the decided matches to be stored, then reports what is left in memory.</summary>
    private static async Task ReportAftermathAsync(WebApplication app, (double Heap, double Resident) atStart)
    {
        var matches = app.Services.GetRequiredService<MatchRegistry>();
        var finisher = app.Services.GetRequiredService<MatchFinisher>();
        var waited = Stopwatch.StartNew();
        while ((matches.Count > 0 || finisher.Pending > 0) && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        var recent = app.Services.GetRequiredService<RecentResults>();
        int kept = recent.Count;
        double keptMb = recent.MessageBytes / 1048576.0;
        var now = MemoryNow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after the run: {matches.Count} live matches, {app.Services.GetRequiredService<ConnectionBudget>().Open} open connections, {kept} last results kept for returning players ({keptMb:F1} MB of messages); managed heap {now.Heap:F0} MB (at start {atStart.Heap:F0} MB), resident {now.Resident:F0} MB (at start {atStart.Resident:F0} MB)"));
        // The transport's buffer pool gives idle memory back over some seconds.
        await Task.Delay(TimeSpan.FromSeconds(15));
        var later = MemoryNow();
        // The pinned-object heap holds the transport's socket buffers.
        double pinned = GC.GetGCMemoryInfo().GenerationInfo[4].SizeAfterBytes / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"15 s later: managed heap {later.Heap:F0} MB ({pinned:F0} MB of it pinned buffers), resident {later.Resident:F0} MB"));
        attack?.ReportMemory(later.Resident);
    }

    private static (double Heap, double Resident) MemoryNow()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, self.WorkingSet64 / 1048576.0);
    }

    internal static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
}

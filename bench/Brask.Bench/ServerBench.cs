using System.Diagnostics;
using System.Globalization;
using BraskGame.Server;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace BraskGame.Bench;

/// <summary>
/// N concurrent matches against an in-process server on loopback, every player playing a card
/// about every 2 s; reports relay latency from a player's send until both players have received it.
/// </summary>
public static class ServerBench
{
    private const int SetupParallelism = 64;

    public static int Run(string[] args)
    {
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
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 16, Environment.ProcessorCount * 16);
        return RunAsync(options).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(ServerBenchOptions options)
    {
        string folder = Directory.CreateTempSubdirectory("brask-server-bench-").FullName;
        var app = ServerApp.Build(
        [
            "--Brask:ListenUrl=http://127.0.0.1:0",
            $"--Brask:DatabasePath={Path.Combine(folder, "bench.db")}",
            "--Brask:AuthRequestsPerMinute=1000000",
            "--Brask:StartDelaySeconds=2",
            "--Brask:QueueIdleSeconds=600",
            "--Brask:ReconnectGraceSeconds=120",
            // Playing the hand's first card every 2 s costs 4 energy on average; the client's 0.36 a second allows
            // one such card every 11 s.
            "--Brask:EnergyPerSecond=2.5",
            "--Brask:MatchmakingBaseWindow=1000000",
            "--Logging:LogLevel:Default=Warning",
        ]);
        try
        {
            await app.StartAsync();
            var server = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            var ledger = new RelayLedger();
            var players = Enumerable.Range(0, options.Matches * 2).Select(_ => new BenchPlayer(ledger)).ToArray();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism }) { BaseAddress = server };

            var setup = Stopwatch.StartNew();
            await ForEachAsync(players, (player, index) => player.SignUpAsync(http, index));
            await ForEachAsync(players, (player, _) => player.ConnectAsync(server));
            await Task.WhenAll(players.Select(player => player.Greeted)).WaitAsync(TimeSpan.FromSeconds(60));
            await ForEachAsync(players, (player, _) => player.JoinAsync(http));
            await Task.WhenAll(players.Select(player => player.MatchFound)).WaitAsync(TimeSpan.FromSeconds(60));
            Console.WriteLine($"setup: {players.Length} players signed up, connected and matched in {setup.Elapsed.TotalSeconds:F1} s");
            Console.WriteLine($"live matches: {app.Services.GetRequiredService<MatchRegistry>().Count}");

            long lastStart = players.Max(player => player.MatchFound.Result.GetProperty("startAt").GetInt64());
            var stopAt = DateTimeOffset.FromUnixTimeMilliseconds(lastStart).AddSeconds(options.Seconds);
            await Task.WhenAll(players.Select((player, index) => Task.Run(() => player.PlayAsync(stopAt, options.IntervalMs, new Random(index)))));
            await Task.Delay(TimeSpan.FromSeconds(2));
            ledger.BeginClosing();
            await ForEachAsync(players, (player, _) => player.CloseAsync());

            Report(options, ledger);
            return ledger.Errors == 0 && ledger.Lost == 0 && ledger.Rejected == 0 ? 0 : 1;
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

    private static void Report(ServerBenchOptions options, RelayLedger ledger)
    {
        double playSeconds = ledger.SendingSeconds;
        var sorted = ledger.LatenciesMs.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"matches: {options.Matches} ({options.Matches * 2} sockets), interval {options.IntervalMs} ms, {playSeconds:F1} s of play");
        Console.WriteLine($"plays sent: {ledger.Sent}, relays received: {ledger.Receipts} of {ledger.Sent * 2}");
        foreach (var (reason, count) in ledger.RejectionReasons) Console.WriteLine($"rejected \"{reason}\": {count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay latency p50 (send to both receipts): {Percentile(sorted, 0.50):F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relay latency p99 (send to both receipts): {Percentile(sorted, 0.99):F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plays per second: {ledger.Sent / Math.Max(0.001, playSeconds):F1}"));
        Console.WriteLine($"errors: {ledger.Errors + ledger.Rejected + ledger.Lost} (socket/protocol {ledger.Errors}, rejected {ledger.Rejected}, lost plays {ledger.Lost})");
    }

    private static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];

    private static Task ForEachAsync(BenchPlayer[] players, Func<BenchPlayer, int, Task> work) =>
        Parallel.ForAsync(0, players.Length, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism },
            async (index, _) => await work(players[index], index));
}

using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text.Json;
using BraskGame.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace BraskGame.Bench;

/// <summary>
/// One attack of a hostile client beside the running matches, in a process of its own: a REST flood
/// from one token, slow readers, or a flood of connections from one address. While it runs, what the
/// server does about it is watched from here; a neighbour on another address keeps signing up and
/// connecting during an address flood, to show that it is still served.
/// </summary>
internal sealed class AttackRun
{
    private const int SlowReaderRequests = 4000;
    private static readonly TimeSpan NeighbourPause = TimeSpan.FromMilliseconds(250);

    private readonly BenchProcess process;
    private readonly string kind;
    private readonly int count;
    private readonly WebApplication app;
    private readonly Uri server;
    private readonly CancellationTokenSource stop = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly long stalledBefore;
    private readonly List<double> neighbourMs = [];
    private int neighbourFailures;
    private double allClosedAfterSeconds = double.NaN;
    private readonly int openBefore;
    private int mostOpen;
    private Task watching = Task.CompletedTask;

    private AttackRun(BenchProcess process, string kind, int count, WebApplication app, Uri server)
    {
        this.process = process;
        this.kind = kind;
        this.count = count;
        this.app = app;
        this.server = server;
        stalledBefore = app.Services.GetRequiredService<ResponseStallWatch>().Closed;
        openBefore = app.Services.GetRequiredService<ConnectionBudget>().Open;
        ResidentBeforeMb = ResidentMb();
    }

    public double ResidentBeforeMb { get; }

    /// <summary>When the attack began, on the system's monotonic clock that the client processes share.</summary>
    public long StartedAt { get; private set; }

    /// <summary>Starts the attack the options name, or returns null when they name none.</summary>
    public static async Task<AttackRun?> StartAsync(Uri server, ServerBenchOptions options, WebApplication app, HttpClient http)
    {
        (string Kind, int Count) attack = options.RestFlood > 0 ? ("rest-flood", options.RestFlood)
            : options.SlowReaders > 0 ? ("slow-readers", options.SlowReaders)
            : options.AddressFlood > 0 ? ("address-flood", options.AddressFlood)
            : ("", 0);
        if (attack.Count == 0) return null;
        string token = (await SignUpAsync(http, "Attacker")).Token;
        var process = BenchProcess.Start(attack.Kind, "server-attack", "--server", server.ToString(), "--kind", attack.Kind,
            "--count", attack.Count.ToString(CultureInfo.InvariantCulture), "--token", token, "--requests", SlowReaderRequests.ToString(CultureInfo.InvariantCulture));
        var run = new AttackRun(process, attack.Kind, attack.Count, app, server);
        string started = await process.ReadLineAsync(TimeSpan.FromSeconds(300));
        if (started != "started") throw new InvalidOperationException($"the attack said \"{started}\"");
        run.StartedAt = Stopwatch.GetTimestamp();
        run.watching = attack.Kind switch
        {
            "slow-readers" => run.WatchSlowReadersAsync(),
            "address-flood" => run.RunNeighbourAsync(),
            _ => Task.CompletedTask,
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attack: {attack.Kind} × {attack.Count} started; resident memory before it {run.ResidentBeforeMb:F0} MB"));
        return run;
    }

    /// <summary>Ends the attack and prints what the attacker saw and what the server did.</summary>
    public async Task StopAsync()
    {
        stop.Cancel();
        await watching;
        await process.WriteLineAsync("stop");
        Console.WriteLine(await process.ReadLineAsync(TimeSpan.FromSeconds(120)));
        await process.DisposeAsync();
        var budget = app.Services.GetRequiredService<ConnectionBudget>();
        var shares = app.Services.GetRequiredService<AddressShares>();
        Console.WriteLine($"server: refused over the budget {budget.Refused}, over an address's share {shares.Refused}, closed for not reading {app.Services.GetRequiredService<ResponseStallWatch>().Closed - stalledBefore}");
        if (kind == "slow-readers")
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slow readers: {mostOpen - openBefore} of {count} open at most at once; all closed by the server {allClosedAfterSeconds:F1} s after they began"));
        if (kind == "address-flood")
        {
            var sorted = neighbourMs.ToArray();
            Array.Sort(sorted);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"neighbour on another address during the flood: {sorted.Length} of {sorted.Length + neighbourFailures} sign-up, /me and socket rounds served, p50 {ServerBench.Percentile(sorted, 0.5):F1} ms, p99 {ServerBench.Percentile(sorted, 0.99):F1} ms"));
        }
    }

    /// <summary>Resident memory 15 s after the attack against the figure before it.</summary>
    public void ReportMemory(double residentLaterMb) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"resident memory: {ResidentBeforeMb:F0} MB before the attack, {residentLaterMb:F0} MB after it ({(residentLaterMb / ResidentBeforeMb - 1) * 100:+0;-0} %)"));

    /// <summary>Watches the server's open connections until the readers' are gone again.</summary>
    private async Task WatchSlowReadersAsync()
    {
        var budget = app.Services.GetRequiredService<ConnectionBudget>();
        int baseline = openBefore;
        while (!stop.IsCancellationRequested && double.IsNaN(allClosedAfterSeconds))
        {
            mostOpen = Math.Max(mostOpen, budget.Open);
            if (budget.Open <= baseline) allClosedAfterSeconds = clock.Elapsed.TotalSeconds;
            await Task.Delay(100).ConfigureAwait(false);
        }
    }

    private async Task RunNeighbourAsync()
    {
        using var http = new HttpClient(LocalAddresses.HandlerFrom(LocalAddresses.Neighbour)) { BaseAddress = server };
        using var connector = new HttpMessageInvoker(LocalAddresses.HandlerFrom(LocalAddresses.Neighbour));
        while (!stop.IsCancellationRequested)
        {
            var round = Stopwatch.StartNew();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                var (id, token) = await SignUpAsync(http, "Neighbour");
                using var me = new HttpRequestMessage(HttpMethod.Get, "/api/v1/me");
                me.Headers.Authorization = new("Bearer", token);
                (await http.SendAsync(me, timeout.Token)).EnsureSuccessStatusCode();
                using var socket = new ClientWebSocket();
                await socket.ConnectAsync(new Uri($"ws://{server.Authority}/ws?token={Uri.EscapeDataString(token)}"), connector, timeout.Token);
                var greeting = new byte[16 * 1024];
                await socket.ReceiveAsync(greeting, timeout.Token);
                socket.Abort();
                lock (neighbourMs) neighbourMs.Add(round.Elapsed.TotalMilliseconds);
            }
            catch (Exception exception) when (exception is HttpRequestException or WebSocketException or OperationCanceledException or IOException)
            {
                Interlocked.Increment(ref neighbourFailures);
            }
            await Task.Delay(NeighbourPause).ConfigureAwait(false);
        }
    }

    private static async Task<(string Id, string Token)> SignUpAsync(HttpClient http, string name)
    {
        using var response = await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = name });
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("player").GetProperty("id").GetString()!, body.RootElement.GetProperty("token").GetString()!);
    }

    private static double ResidentMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }
}

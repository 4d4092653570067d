namespace BraskGame.Bench;

/// <summary>
/// The players of some matches, both players of each match together so that one ledger sees both
/// receipts of every play: they connect, play until the stop time, report an agreed result and close.
/// </summary>
internal sealed class BenchClients
{
    private const int Parallelism = 64;

    private readonly BenchPlayer[] players;
    private readonly int intervalMs;
    private readonly int seed;

    /// <summary>Players in pairs, each connecting to the server (the node) named beside it.</summary>
    public BenchClients(IReadOnlyList<(string Id, string Token, Uri Server)> accounts, int intervalMs, int seed)
    {
        this.intervalMs = intervalMs;
        this.seed = seed;
        // Each client process is a group of its own, so two processes never share an address.
        int group = seed / 1_000_000;
        var connectors = new Dictionary<System.Net.IPAddress, HttpMessageInvoker>();
        players = accounts.Select((account, index) =>
        {
            var local = LocalAddresses.ForPlayer(group, index);
            if (!connectors.TryGetValue(local, out var connector)) connectors[local] = connector = new HttpMessageInvoker(LocalAddresses.HandlerFrom(local));
            return new BenchPlayer(account.Id, account.Token, account.Server, Ledger, connector);
        }).ToArray();
    }

    public RelayLedger Ledger { get; } = new();

    public int Count => players.Length;

    /// <summary>Opens every socket and waits until each greeting has named the player's match.</summary>
    public async Task ConnectAsync()
    {
        await ForEachAsync(player => player.ConnectAsync());
        await Task.WhenAll(players.Select(player => player.Match)).WaitAsync(TimeSpan.FromSeconds(120));
    }

    public async Task PlayAsync(DateTimeOffset stopAt)
    {
        await Task.WhenAll(players.Select((player, index) => Task.Run(() => player.PlayAsync(stopAt, intervalMs, new Random(seed + index)))));
        Ledger.EndPlaying();
    }

    /// <summary>Lets the last relays arrive, ends every match by agreed reports, and closes; returns the matches that did not end.</summary>
    public async Task<int> FinishAsync()
    {
        await Task.Delay(TimeSpan.FromSeconds(2));
        Ledger.BeginClosing();
        await ForEachAsync(player => player.ReportAsync());
        var finished = Task.WhenAll(players.Select(player => player.Finished));
        await Task.WhenAny(finished, Task.Delay(TimeSpan.FromSeconds(30)));
        int unfinished = players.Count(player => !player.Finished.IsCompleted) / 2;
        await ForEachAsync(player => player.CloseAsync());
        return unfinished;
    }

    private Task ForEachAsync(Func<BenchPlayer, Task> work) =>
        Parallel.ForAsync(0, players.Length, new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
            async (index, _) => await work(players[index]));
}

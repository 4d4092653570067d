namespace BraskGame.Server;

/// <summary>
/// Open connections per client (an IPv4 client by its address, an IPv6 client by its /64), capped so
/// that one client cannot hold more than a small share of the connection budget. Refusals are logged
/// at most once per interval, with their count.
/// </summary>
internal sealed class AddressShares(int perAddress, ILogger log, TimeProvider clock)
{
    private static readonly TimeSpan LogInterval = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, int> open = [];
    private readonly LogThrottle refusalLog = new(LogInterval, clock);
    private long refused;
    private Action<string, int>? changed;

    public int PerAddress => perAddress;
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Counts one more connection of this client; false (and nothing counted) when its share is full.</summary>
    public bool TryEnter(string client)
    {
        lock (open)
        {
            open.TryGetValue(client, out int count);
            if (count < perAddress)
            {
                open[client] = count + 1;
                changed?.Invoke(client, count + 1);
                return true;
            }
        }
        NoteRefused(client);
        return false;
    }

    public void Leave(string client)
    {
        lock (open)
        {
            if (!open.TryGetValue(client, out int count)) return;
            if (count <= 1) open.Remove(client);
            else open[client] = count - 1;
            changed?.Invoke(client, count - 1);
        }
    }

    /// <summary>Counts and logs a connection refused over the client's share, here or across the cluster.</summary>
    public void NoteRefused(string client)
    {
        Interlocked.Increment(ref refused);
        if (refusalLog.TryLog(out long heldBack))
            log.LogWarning("Refusing connections of {Client} over its share of {PerAddress}; {Count} refused since the last report", client, perAddress, heldBack + 1);
    }

    /// <summary>
    /// Tells <paramref name="observer"/> every client's new count as it changes, in the order of the changes
    /// (it is called under this table's lock, so it must not wait).
    /// </summary>
    public void Observe(Action<string, int> observer)
    {
        lock (open) changed = observer;
    }

    public int CountOf(string client)
    {
        lock (open) return open.GetValueOrDefault(client);
    }

    /// <summary>The open connections of every client with any.</summary>
    public Dictionary<string, int> Counts()
    {
        lock (open) return new Dictionary<string, int>(open);
    }

    /// <summary>The share from Brask:MaxConnectionsPerAddress, else a fiftieth of the whole budget, at least 16.</summary>
    public static AddressShares For(ServerSettings settings, ConnectionBudget budget, ILogger<AddressShares> log, TimeProvider clock) =>
        new(settings.MaxConnectionsPerAddress > 0 ? settings.MaxConnectionsPerAddress : DefaultShare(budget.Capacity), log, clock);

    public static int DefaultShare(int budget) => Math.Max(16, budget / 50);
}

namespace BraskGame.Server;

/// <summary>
/// Caps the open connections (HTTP and sockets). The count is taken at accept, so a burst of
/// connections cannot outrun it; refusals are logged at most once per interval, with their count.
/// </summary>
internal sealed class ConnectionBudget(int capacity, string origin, ILogger log, TimeProvider clock)
{
    private static readonly TimeSpan LogInterval = TimeSpan.FromSeconds(10);

    private readonly LogThrottle refusalLog = new(LogInterval, clock);
    private int open;
    private long refused;

    public int Capacity => capacity;
    public string Origin => origin;
    public int Open => Volatile.Read(ref open);
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Takes a place for a new connection; false (and the refusal counted) when none is left.</summary>
    public bool TryEnter()
    {
        if (Interlocked.Increment(ref open) <= capacity) return true;
        Interlocked.Decrement(ref open);
        Interlocked.Increment(ref refused);
        if (refusalLog.TryLog(out long heldBack))
            log.LogWarning("Refusing connections over the budget of {Capacity} ({Origin}); {Count} refused since the last report", capacity, origin, heldBack + 1);
        return false;
    }

    public void Leave() => Interlocked.Decrement(ref open);

    public void NoteExhausted()
    {
        if (refusalLog.TryLog(out long heldBack))
            log.LogError("The process ran out of descriptors below the connection budget of {Capacity} ({Origin}); lower Brask:MaxConnections", capacity, origin);
    }

    /// <summary>The budget from Brask:MaxConnections, else from the descriptor limit, else unbounded.</summary>
    public static ConnectionBudget For(ServerSettings settings, ILogger<ConnectionBudget> log, TimeProvider clock)
    {
        if (settings.MaxConnections > 0) return new ConnectionBudget(settings.MaxConnections, "Brask:MaxConnections", log, clock);
        return DescriptorLimit.Read() is long descriptors
            ? new ConnectionBudget(DescriptorLimit.ConnectionsWithin(descriptors, DescriptorLimit.OpenNow()), $"descriptor limit {descriptors}", log, clock)
            : new ConnectionBudget(int.MaxValue, "no descriptor limit known", log, clock);
    }
}

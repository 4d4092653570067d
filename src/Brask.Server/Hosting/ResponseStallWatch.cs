using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>
/// Closes connections whose client stopped reading. A write waits only when the client has left the
/// transport's buffer (64 KB) and the system's full; a write that waits longer than the limit means the
/// client takes less than about 32 KB in that time, and its connection is closed, which returns what
/// it held. Kestrel's own minimum response rate would not do it: every byte written earns more time.
/// </summary>
internal sealed class ResponseStallWatch : IDisposable
{
    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(1);

    private readonly Dictionary<object, (ConnectionContext Connection, long Since)> waiting = [];
    private readonly long limitMs;
    private readonly TimeProvider clock;
    private readonly ILogger log;
    private readonly LogThrottle closeLog;
    private readonly ITimer timer;
    private long closed;

    public ResponseStallWatch(TimeSpan limit, TimeProvider clock, ILogger<ResponseStallWatch> log)
    {
        limitMs = (long)limit.TotalMilliseconds;
        this.clock = clock;
        this.log = log;
        closeLog = new LogThrottle(TimeSpan.FromSeconds(10), clock);
        timer = clock.CreateTimer(_ => CloseStalled(), null, Tick, Tick);
    }

    public long Closed => Interlocked.Read(ref closed);

    /// <summary>Notes that a write of this connection waits for its client; end it with <see cref="End"/>.</summary>
    public object Begin(ConnectionContext connection)
    {
        var ticket = new object();
        lock (waiting) waiting[ticket] = (connection, clock.GetUtcNow().ToUnixTimeMilliseconds());
        return ticket;
    }

    public void End(object ticket)
    {
        lock (waiting) waiting.Remove(ticket);
    }

    private void CloseStalled()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        List<ConnectionContext> stalled;
        lock (waiting)
        {
            stalled = [.. waiting.Values.Where(entry => now - entry.Since > limitMs).Select(entry => entry.Connection).Distinct()];
        }
        foreach (var connection in stalled) connection.Abort(new ConnectionAbortedException("the client stopped reading"));
        if (stalled.Count == 0) return;
        Interlocked.Add(ref closed, stalled.Count);
        if (closeLog.TryLog(out long heldBack))
            log.LogWarning("Closed {Count} connections whose client stopped reading for {Seconds} s ({HeldBack} more since the last report)",
                stalled.Count, limitMs / 1000.0, heldBack);
    }

    public void Dispose() => timer.Dispose();
}

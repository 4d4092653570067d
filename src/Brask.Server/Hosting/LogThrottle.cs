namespace BraskGame.Server;

/// <summary>
/// Lets one log line through per interval and counts the ones held back, so that a flood of the
/// same event (bad input, refused connections) costs one line per interval instead of one per event.
/// </summary>
internal sealed class LogThrottle(TimeSpan interval, TimeProvider clock)
{
    private readonly long intervalMs = (long)interval.TotalMilliseconds;
    private long nextAt = long.MinValue;
    private long held;

    /// <summary>True when this event may be logged; <paramref name="heldBack"/> counts those dropped since the last line.</summary>
    public bool TryLog(out long heldBack)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long due = Interlocked.Read(ref nextAt);
        if (now < due || Interlocked.CompareExchange(ref nextAt, now + intervalMs, due) != due)
        {
            Interlocked.Increment(ref held);
            heldBack = 0;
            return false;
        }
        heldBack = Interlocked.Exchange(ref held, 0);
        return true;
    }
}

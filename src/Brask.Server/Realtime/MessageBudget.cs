namespace BraskGame.Server;

/// <summary>
/// A token bucket for what one socket sends: a steady rate with a burst of twice that. Messages take
/// from it, and so do the frames that carry no message of their own (pings, pongs, continuations).
/// </summary>
internal sealed class MessageBudget(int perSecond, long now)
{
    private readonly double capacity = perSecond * 2.0;
    private readonly object gate = new();
    private double tokens = perSecond * 2.0;
    private long refilledAt = now;

    public bool TryTake(long now)
    {
        lock (gate)
        {
            Refill(now);
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }

    /// <summary>How long until <see cref="TryTake"/> can succeed, in milliseconds; 0 when it can now.</summary>
    public long MillisecondsUntilToken(long now)
    {
        lock (gate)
        {
            Refill(now);
            return tokens >= 1 ? 0 : (long)Math.Ceiling((1 - tokens) * 1000.0 / perSecond);
        }
    }

    private void Refill(long now)
    {
        if (now <= refilledAt) return;
        tokens = Math.Min(capacity, tokens + (now - refilledAt) * perSecond / 1000.0);
        refilledAt = now;
    }
}

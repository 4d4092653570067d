namespace BraskGame.Server;

/// <summary>A token bucket for incoming socket messages: a steady rate with a burst of twice that.</summary>
internal sealed class MessageBudget(int perSecond, long now)
{
    private readonly double capacity = perSecond * 2.0;
    private double tokens = perSecond * 2.0;
    private long refilledAt = now;

    public bool TryTake(long now)
    {
        if (now > refilledAt)
        {
            tokens = Math.Min(capacity, tokens + (now - refilledAt) * perSecond / 1000.0);
            refilledAt = now;
        }
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}

namespace BraskGame.Server;

/// <summary>A waiting player; the accepted trophy gap widens the longer the player waits.</summary>
internal sealed class QueueEntry(BraskOnlinePlayer profile, long queuedAt)
{
    public BraskOnlinePlayer Profile { get; set; } = profile;
    public string PlayerId => Profile.Id;
    public long QueuedAt { get; } = queuedAt;
    public long LastSeenAt { get; set; } = queuedAt;

    public double Window(long now, int baseWindow, double growthPerSecond) =>
        baseWindow + growthPerSecond * Math.Max(0, now - QueuedAt) / 1000.0;
}

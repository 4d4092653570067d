namespace BraskGame.Server;

/// <summary>
/// A waiting player; the accepted trophy gap widens the longer the player waits. On one node the entry
/// carries the profile taken at joining; a cluster's matchmaker keeps only the trophies.
/// </summary>
internal sealed class QueueEntry(string playerId, int trophies, long queuedAt)
{
    public QueueEntry(BraskOnlinePlayer profile, long queuedAt) : this(profile.id ?? "", profile.trophies, queuedAt) => Profile = profile;

    public string PlayerId { get; } = playerId;
    public int Trophies { get; set; } = trophies;
    public BraskOnlinePlayer? Profile { get; set; }
    public long QueuedAt { get; } = queuedAt;
    public long LastSeenAt { get; set; } = queuedAt;

    public double Window(long now, int baseWindow, double growthPerSecond) =>
        baseWindow + growthPerSecond * Math.Max(0, now - QueuedAt) / 1000.0;
}

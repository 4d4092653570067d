namespace BraskGame.Server;

/// <summary>
/// The waiting players and the pairing rule: a player is paired with the waiting player nearest in
/// trophies whose gap fits the wider of the two windows; the one who waited longer comes first.
/// Not thread-safe: its owner serialises the calls.
/// </summary>
internal sealed class MatchQueue(ServerSettings settings)
{
    private readonly List<QueueEntry> waiting = [];

    public int Count => waiting.Count;

    /// <summary>The entries the last <see cref="PairWaiting"/> dropped as gone.</summary>
    public List<QueueEntry> Dropped { get; } = [];

    public QueueEntry? Find(string playerId) => waiting.Find(candidate => candidate.PlayerId == playerId);

    /// <summary>Takes the best partner for a new entry out of the queue, or queues the entry and returns null.</summary>
    public QueueEntry? PairOrQueue(QueueEntry entry, long now)
    {
        var partner = BestPartner(entry, 0, now);
        if (partner is null) waiting.Add(entry);
        else waiting.Remove(partner);
        return partner;
    }

    /// <summary>Entries whose player has neither joined nor polled for longer than <paramref name="idleMs"/>.</summary>
    public List<QueueEntry> Quiet(long now, long idleMs) => waiting.FindAll(entry => now - entry.LastSeenAt > idleMs);

    public void Remove(string playerId) => waiting.RemoveAll(candidate => candidate.PlayerId == playerId);

    /// <summary>Puts back entries kept elsewhere, as they were queued.</summary>
    public void Restore(IEnumerable<QueueEntry> entries) => waiting.AddRange(entries);

    /// <summary>
    /// Drops the entries <paramref name="isGone"/> names, then pairs waiting players whose windows have grown to fit,
    /// taking them out of the queue.
    /// </summary>
    public List<(QueueEntry First, QueueEntry Second)> PairWaiting(long now, Func<QueueEntry, bool> isGone)
    {
        var pairs = new List<(QueueEntry, QueueEntry)>();
        Dropped.Clear();
        Dropped.AddRange(waiting.FindAll(entry => isGone(entry)));
        waiting.RemoveAll(entry => isGone(entry));
        waiting.Sort((a, b) => a.QueuedAt.CompareTo(b.QueuedAt));
        for (int i = 0; i < waiting.Count; i++)
        {
            var entry = waiting[i];
            var partner = BestPartner(entry, i + 1, now);
            if (partner is null) continue;
            waiting.Remove(partner);
            waiting.RemoveAt(i);
            pairs.Add((entry, partner));
            i--;
        }
        return pairs;
    }

    /// <summary>The fitting partner nearest in trophies among the waiting players from index <paramref name="from"/> on.</summary>
    private QueueEntry? BestPartner(QueueEntry entry, int from, long now)
    {
        QueueEntry? best = null;
        int bestGap = int.MaxValue;
        for (int index = from; index < waiting.Count; index++)
        {
            var candidate = waiting[index];
            if (candidate.PlayerId == entry.PlayerId) continue;
            int gap = Math.Abs(candidate.Trophies - entry.Trophies);
            double window = Math.Max(
                entry.Window(now, settings.MatchmakingBaseWindow, settings.MatchmakingWindowGrowthPerSecond),
                candidate.Window(now, settings.MatchmakingBaseWindow, settings.MatchmakingWindowGrowthPerSecond));
            if (gap <= window && gap < bestGap)
            {
                best = candidate;
                bestGap = gap;
            }
        }
        return best;
    }
}

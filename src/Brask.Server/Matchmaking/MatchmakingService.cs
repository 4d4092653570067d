namespace BraskGame.Server;

/// <summary>
/// The queue. A player is paired with the waiting player nearest in trophies whose gap fits the wider
/// of the two windows; the earlier of the two becomes player1. Every change of the queue and the
/// creation of the match happen under one lock, so a player is never in the queue and in a match.
/// </summary>
internal sealed class MatchmakingService(
    MatchRegistry matches,
    ConnectionRegistry connections,
    ServerSettings settings,
    TimeProvider clock)
{
    public const string Matched = "matched";
    public const string Searching = "searching";
    public const string Idle = "idle";

    private readonly object gate = new();
    private readonly List<QueueEntry> waiting = [];
    private readonly MatchRules rules = MatchRules.From(settings);
    private readonly long idleTimeoutMs = (long)(settings.QueueIdleSeconds * 1000);

    public QueueResponse Join(BraskOnlinePlayer profile)
    {
        long now = Now();
        lock (gate)
        {
            var running = matches.ForPlayer(profile.Id);
            if (running is not null) return MatchedFor(running, profile.Id, now);
            var entry = waiting.Find(candidate => candidate.PlayerId == profile.Id);
            if (entry is not null)
            {
                entry.Profile = profile;
                entry.LastSeenAt = now;
                return SearchingFor(entry);
            }
            entry = new QueueEntry(profile, now);
            var partner = BestPartner(entry, 0, now);
            if (partner is null)
            {
                waiting.Add(entry);
                var queued = SearchingFor(entry);
                connections.Find(profile.Id)?.Send(RealtimeMessages.QueueStatus(queued));
                return queued;
            }
            waiting.Remove(partner);
            return MatchedFor(StartMatch(partner, entry, now), profile.Id, now);
        }
    }

    public QueueResponse Status(string playerId)
    {
        long now = Now();
        lock (gate)
        {
            var running = matches.ForPlayer(playerId);
            if (running is not null) return MatchedFor(running, playerId, now);
            var entry = waiting.Find(candidate => candidate.PlayerId == playerId);
            if (entry is null) return new QueueResponse { Status = Idle };
            entry.LastSeenAt = now;
            return SearchingFor(entry);
        }
    }

    public QueueResponse Leave(string playerId)
    {
        lock (gate)
        {
            var running = matches.ForPlayer(playerId);
            if (running is not null) return MatchedFor(running, playerId, Now());
            waiting.RemoveAll(candidate => candidate.PlayerId == playerId);
        }
        var idle = new QueueResponse { Status = Idle };
        connections.Find(playerId)?.Send(RealtimeMessages.QueueStatus(idle));
        return idle;
    }

    /// <summary>Pairs waiting players whose windows have grown to fit, and drops players who went quiet.</summary>
    public void PairWaiting()
    {
        long now = Now();
        lock (gate)
        {
            waiting.RemoveAll(entry => now - entry.LastSeenAt > idleTimeoutMs && connections.Find(entry.PlayerId) is null);
            waiting.Sort((a, b) => a.QueuedAt.CompareTo(b.QueuedAt));
            for (int i = 0; i < waiting.Count; i++)
            {
                var entry = waiting[i];
                var partner = BestPartner(entry, i + 1, now);
                if (partner is null) continue;
                waiting.Remove(partner);
                waiting.RemoveAt(i);
                StartMatch(entry, partner, now);
                i--;
            }
        }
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
            int gap = Math.Abs(candidate.Profile.Trophies - entry.Profile.Trophies);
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

    private LiveMatch StartMatch(QueueEntry first, QueueEntry second, long now)
    {
        var match = new LiveMatch(
            Guid.NewGuid().ToString("N"),
            new MatchSeat(Sides.Player1, first.Profile, new EnergyMeter(rules)),
            new MatchSeat(Sides.Player2, second.Profile, new EnergyMeter(rules)),
            now,
            now + (long)(settings.StartDelaySeconds * 1000),
            rules,
            settings.MatchOverrunSeconds);
        lock (match.Gate)
        {
            matches.Add(match);
            foreach (var seat in match.Seats)
            {
                seat.Connection = connections.Find(seat.PlayerId);
                if (seat.Connection is null) seat.AwaySince = now;
                seat.Send(RealtimeMessages.MatchFound(match.ViewFor(seat, now)));
            }
        }
        return match;
    }

    private static QueueResponse MatchedFor(LiveMatch match, string playerId, long now)
    {
        lock (match.Gate)
        {
            return new QueueResponse { Status = Matched, Match = match.ViewFor(match.SeatOf(playerId), now) };
        }
    }

    private static QueueResponse SearchingFor(QueueEntry entry) => new() { Status = Searching, QueuedAt = entry.QueuedAt };

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

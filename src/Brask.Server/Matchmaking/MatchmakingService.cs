namespace BraskGame.Server;

/// <summary>
/// Matchmaking on one node, over the <see cref="MatchQueue"/>. Every change of the queue and the
/// creation of the match happen under one lock, so a player is never in the queue and in a match.
/// </summary>
internal sealed class MatchmakingService(
    MatchRegistry matches,
    ConnectionRegistry connections,
    ServerSettings settings,
    TimeProvider clock) : IMatchmaking
{
    public const string Matched = "matched";
    public const string Searching = "searching";
    public const string Idle = "idle";

    private readonly object gate = new();
    private readonly MatchQueue queue = new(settings);
    private readonly MatchRules rules = MatchRules.From(settings);
    private readonly long idleTimeoutMs = (long)(settings.QueueIdleSeconds * 1000);

    public QueueResponse Join(BraskOnlinePlayer profile)
    {
        long now = Now();
        string playerId = profile.id ?? "";
        lock (gate)
        {
            var running = matches.ForPlayer(playerId);
            if (running is not null) return MatchedFor(running, playerId, now);
            var entry = queue.Find(playerId);
            if (entry is not null)
            {
                entry.Profile = profile;
                entry.Trophies = profile.trophies;
                entry.LastSeenAt = now;
                return SearchingFor(entry);
            }
            entry = new QueueEntry(profile, now);
            var partner = queue.PairOrQueue(entry, now);
            if (partner is null)
            {
                var queued = SearchingFor(entry);
                connections.Find(playerId)?.Send(RealtimeMessages.QueueStatus(queued));
                return queued;
            }
            return MatchedFor(StartMatch(partner, entry, now), playerId, now);
        }
    }

    public QueueResponse Status(string playerId)
    {
        long now = Now();
        lock (gate)
        {
            var running = matches.ForPlayer(playerId);
            if (running is not null) return MatchedFor(running, playerId, now);
            var entry = queue.Find(playerId);
            if (entry is null) return new QueueResponse { status = Idle };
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
            queue.Remove(playerId);
        }
        var idle = new QueueResponse { status = Idle };
        connections.Find(playerId)?.Send(RealtimeMessages.QueueStatus(idle));
        return idle;
    }

    /// <summary>Pairs waiting players whose windows have grown to fit, and drops players who went quiet.</summary>
    public void PairWaiting()
    {
        long now = Now();
        lock (gate)
        {
            var pairs = queue.PairWaiting(now, entry => now - entry.LastSeenAt > idleTimeoutMs && connections.Find(entry.PlayerId) is null);
            foreach (var (first, second) in pairs) StartMatch(first, second, now);
        }
    }

    public ValueTask<QueueResponse> JoinAsync(BraskOnlinePlayer profile) => ValueTask.FromResult(Join(profile));

    public ValueTask<QueueResponse> StatusAsync(string playerId) => ValueTask.FromResult(Status(playerId));

    public ValueTask<QueueResponse> LeaveAsync(string playerId) => ValueTask.FromResult(Leave(playerId));

    private LiveMatch StartMatch(QueueEntry first, QueueEntry second, long now)
    {
        var match = new LiveMatch(
            Guid.NewGuid().ToString("N"),
            new MatchSeat(Sides.Player1, first.Profile!, new EnergyMeter(rules)),
            new MatchSeat(Sides.Player2, second.Profile!, new EnergyMeter(rules)),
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
            return new QueueResponse { status = Matched, match = match.ViewFor(match.SeatOf(playerId), now) };
        }
    }

    private static QueueResponse SearchingFor(QueueEntry entry) => new() { status = Searching, queuedAt = entry.QueuedAt };

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

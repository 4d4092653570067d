namespace BraskGame.Server;

/// <summary>
/// The cluster's matchmaker: the single node's queue and pairing rule in one grain. A pair becomes a new
/// match grain, which tells both players. The queue is kept in the shared store as it changes, so the
/// waiting players are still waiting when the matchmaker starts anew after the loss of its node.
/// </summary>
internal sealed class MatchmakerGrain(QueueStore store, ServerSettings settings, TimeProvider clock, ILogger<MatchmakerGrain> log) : Grain, IMatchmakerGrain
{
    public const long Key = 0;

    private static readonly TimeSpan PairEvery = TimeSpan.FromMilliseconds(100);

    private readonly MatchQueue queue = new(settings);
    private readonly long idleTimeoutMs = (long)(settings.QueueIdleSeconds * 1000);

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        queue.Restore(store.Load(Now()));
        this.RegisterGrainTimer(_ => PairWaitingAsync(), PairEvery, PairEvery);
        log.LogInformation("The matchmaker runs on this node, with {Waiting} waiting players", queue.Count);
        return Task.CompletedTask;
    }

    public async Task<byte[]> Join(string playerId, int trophies)
    {
        long now = Now();
        var running = await RunningMatchAsync(playerId);
        if (running is not null) return running;
        var entry = queue.Find(playerId);
        if (entry is not null)
        {
            entry.Trophies = trophies;
            entry.LastSeenAt = now;
            return Searching(entry);
        }
        entry = new QueueEntry(playerId, trophies, now);
        var partner = queue.PairOrQueue(entry, now);
        if (partner is null)
        {
            await store.AddAsync(entry);
            var queued = new QueueResponse { status = MatchmakingService.Searching, queuedAt = entry.QueuedAt };
            await Player(playerId).Deliver(RealtimeMessages.QueueStatus(queued));
            return WireJson.Bytes(queued);
        }
        await store.RemoveAsync([partner.PlayerId]);
        string matchId = await StartMatchAsync(partner, entry, now);
        var view = await GrainFactory.GetGrain<IMatchGrain>(matchId).View(playerId);
        return view.Message ?? Idle();
    }

    public async Task<byte[]> Status(string playerId)
    {
        var running = await RunningMatchAsync(playerId);
        if (running is not null) return running;
        var entry = queue.Find(playerId);
        if (entry is null) return Idle();
        entry.LastSeenAt = Now();
        return Searching(entry);
    }

    public async Task<byte[]> Leave(string playerId)
    {
        var running = await RunningMatchAsync(playerId);
        if (running is not null) return running;
        queue.Remove(playerId);
        await store.RemoveAsync([playerId]);
        var idle = new QueueResponse { status = MatchmakingService.Idle };
        await Player(playerId).Deliver(RealtimeMessages.QueueStatus(idle));
        return WireJson.Bytes(idle);
    }

    private async Task PairWaitingAsync()
    {
        long now = Now();
        // A quiet entry stays while its player still has a socket somewhere in the cluster.
        var quietWithSocket = new HashSet<string>();
        foreach (var entry in queue.Quiet(now, idleTimeoutMs))
        {
            if (await Player(entry.PlayerId).HasSocket()) quietWithSocket.Add(entry.PlayerId);
        }
        var pairs = queue.PairWaiting(now, entry => now - entry.LastSeenAt > idleTimeoutMs && !quietWithSocket.Contains(entry.PlayerId));
        var leaving = queue.Dropped.Select(entry => entry.PlayerId).Concat(pairs.SelectMany(pair => new[] { pair.First.PlayerId, pair.Second.PlayerId })).ToList();
        if (leaving.Count > 0) await store.RemoveAsync(leaving);
        foreach (var (first, second) in pairs) await StartMatchAsync(first, second, now);
    }

    private async Task<string> StartMatchAsync(QueueEntry first, QueueEntry second, long now)
    {
        string matchId = Guid.NewGuid().ToString("N");
        await GrainFactory.GetGrain<IMatchGrain>(matchId).Start(new MatchStart(first.PlayerId, second.PlayerId, now));
        return matchId;
    }

    private async Task<byte[]?> RunningMatchAsync(string playerId)
    {
        string? matchId = await Player(playerId).CurrentMatch();
        if (matchId is null) return null;
        var view = await GrainFactory.GetGrain<IMatchGrain>(matchId).View(playerId);
        if (view.Running) return view.Message;
        await Player(playerId).ClearMatch(matchId);
        return null;
    }

    private static byte[] Searching(QueueEntry entry) =>
        WireJson.Bytes(new QueueResponse { status = MatchmakingService.Searching, queuedAt = entry.QueuedAt });

    private static byte[] Idle() => WireJson.Bytes(new QueueResponse { status = MatchmakingService.Idle });

    private IPlayerGrain Player(string playerId) => GrainFactory.GetGrain<IPlayerGrain>(playerId);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

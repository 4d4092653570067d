using System.Collections.Concurrent;
using System.Text.Json;

namespace BraskGame.Server;

/// <summary>
/// The sockets of this node, speaking to the grains of the cluster. A call that fails because a node was
/// lost (and not yet declared dead) is answered as "try again": nothing was accepted, so nothing is lost.
/// </summary>
internal sealed class ClusterMatchChannel(
    IGrainFactory grains,
    IMatchmaking matchmaking,
    ConnectionRegistry connections,
    TimeProvider clock,
    ILogger<ClusterMatchChannel> log) : IMatchChannel
{
    public const string MovingReason = "match is moving to another server; try again";

    private static readonly TimeSpan AttachPatience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan AttachRetryDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan SettleDelay = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<PlayerConnection, SocketObserver> sockets = new();
    private readonly LogThrottle failureLog = new(TimeSpan.FromSeconds(10), clock);

    public int Count => sockets.Count;

    public async ValueTask AttachAsync(PlayerConnection connection, BraskOnlinePlayer profile)
    {
        var observer = new SocketObserver(connection, clock);
        observer.Reference = grains.CreateObjectReference<IPlayerSocket>(observer);
        sockets[connection] = observer;
        // A player who comes back because a node died may arrive before the cluster has declared it dead;
        // the greeting waits for the grains to start anew rather than turning the player away.
        var deadline = clock.GetUtcNow() + AttachPatience;
        while (true)
        {
            try
            {
                await GreetAsync(observer, profile);
                return;
            }
            catch (Exception failure) when (IsClusterFailure(failure))
            {
                Log(failure, connection);
                if (clock.GetUtcNow() >= deadline || connection.IsFinishing)
                {
                    connection.Send(RealtimeMessages.Error(MovingReason));
                    connection.Finish(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "try again");
                    return;
                }
                await Task.Delay(AttachRetryDelay);
            }
        }
    }

    private async Task GreetAsync(SocketObserver observer, BraskOnlinePlayer profile)
    {
        var connection = observer.Connection;
        var ticket = await Player(connection).Connect(observer.Reference);
        observer.Generation = ticket.Generation;
        observer.MatchId = ticket.MatchId;
        QueueResponse? matched = null;
        if (ticket.MatchId is string matchId)
        {
            var reply = await Match(matchId).Attach(connection.PlayerId, ticket.Generation, observer.Reference);
            if (reply.Running) matched = JsonSerializer.Deserialize<QueueResponse>(reply.Message!, WireJson.Options);
            else await ForgetMatchAsync(observer, matchId);
        }
        matched ??= await matchmaking.StatusAsync(connection.PlayerId);
        connection.Send(RealtimeMessages.AuthOk(profile, matched, Now()));
        if (await Player(connection).TakeMissedResult() is byte[] missed) connection.Send(missed);
    }

    public async ValueTask DetachAsync(PlayerConnection connection)
    {
        if (!sockets.TryRemove(connection, out var observer)) return;
        try
        {
            if (await Player(connection).Disconnect(observer.Generation) && observer.MatchId is string matchId)
                await Match(matchId).Detach(connection.PlayerId, observer.Generation);
        }
        catch (Exception failure) when (IsClusterFailure(failure))
        {
            // The grains that would have been told are on a lost node; when they start anew the seat is away anyway.
            Log(failure, connection);
        }
        finally
        {
            grains.DeleteObjectReference<IPlayerSocket>(observer.Reference);
            observer.Dispose();
        }
    }

    public async ValueTask PlayAsync(PlayerConnection connection, PlayCommand play)
    {
        if (!sockets.TryGetValue(connection, out var observer)) return;
        if (observer.MatchId is not string matchId)
        {
            connection.Send(RealtimeMessages.PlayRejected("no running match", play.ClientSeq, play.Card));
            return;
        }
        try
        {
            var reply = await Match(matchId).Play(connection.PlayerId, observer.Generation, observer.Reference, play);
            if (!reply.Running)
            {
                await ForgetMatchAsync(observer, matchId);
                connection.Send(RealtimeMessages.PlayRejected("no running match", play.ClientSeq, play.Card));
            }
            else if (reply.Message is not null) connection.Send(reply.Message);
        }
        catch (Exception failure) when (IsClusterFailure(failure))
        {
            Log(failure, connection);
            connection.Send(RealtimeMessages.PlayRejected(MovingReason, play.ClientSeq, play.Card));
        }
    }

    public async ValueTask SyncAsync(PlayerConnection connection, int afterSeq)
    {
        if (!sockets.TryGetValue(connection, out var observer)) return;
        try
        {
            if (observer.MatchId is string matchId)
            {
                var reply = await Match(matchId).Sync(connection.PlayerId, observer.Generation, observer.Reference, afterSeq);
                if (reply.Running)
                {
                    connection.Send(reply.Message!);
                    return;
                }
                await ForgetMatchAsync(observer, matchId);
            }
            connection.Send(RealtimeMessages.IdleSync(Now()));
        }
        catch (Exception failure) when (IsClusterFailure(failure))
        {
            Log(failure, connection);
            connection.Send(RealtimeMessages.Error(MovingReason));
        }
    }

    public ValueTask ReportAsync(PlayerConnection connection, string? winnerSide, string? stateHash) =>
        DecideAsync(connection, (match, observer) => match.Report(connection.PlayerId, observer.Generation, observer.Reference, winnerSide, stateHash));

    public ValueTask ForfeitAsync(PlayerConnection connection) =>
        DecideAsync(connection, (match, observer) => match.Forfeit(connection.PlayerId, observer.Generation, observer.Reference));

    /// <summary>A report or a forfeit; after the decision the player's last result answers it, as on a single node.</summary>
    private async ValueTask DecideAsync(PlayerConnection connection, Func<IMatchGrain, SocketObserver, Task<GrainReply>> decide)
    {
        if (!sockets.TryGetValue(connection, out var observer)) return;
        try
        {
            if (observer.MatchId is string matchId)
            {
                var reply = await decide(Match(matchId), observer);
                if (reply.Running)
                {
                    if (reply.Message is not null) connection.Send(reply.Message);
                    return;
                }
                await ForgetMatchAsync(observer, matchId);
            }
            connection.Send(await Player(connection).LastResult() ?? RealtimeMessages.Error("no running match"));
        }
        catch (Exception failure) when (IsClusterFailure(failure))
        {
            Log(failure, connection);
            connection.Send(RealtimeMessages.Error(MovingReason));
        }
    }

    public async ValueTask SignOutAsync(string playerId, byte[] tokenDigest)
    {
        connections.SignOut(playerId, tokenDigest);
        await grains.GetGrain<IPlayerGrain>(playerId).SignOut(tokenDigest);
    }

    /// <summary>
    /// After a node was lost: registers every socket of this node again with its player's grain and its match,
    /// which may have started anew elsewhere with no memory of them. A socket whose grains cannot be reached
    /// yet (the cluster is still settling) is tried again a moment later, for as long as a reconnect may wait.
    /// Every socket registers once more when the cluster has settled: a grain that lived on, here or on another
    /// node, is deactivated a moment after the loss when its directory entry was on the lost node, and starts
    /// anew without its socket; a registration it took just before that is gone with it.
    /// </summary>
    public async Task RejoinAllAsync(CancellationToken cancellation)
    {
        await RejoinAsync(sockets.Values.ToList(), cancellation);
        await Task.Delay(SettleDelay, cancellation);
        await RejoinAsync(sockets.Values.ToList(), cancellation);
    }

    private async Task RejoinAsync(List<SocketObserver> pending, CancellationToken cancellation)
    {
        var deadline = clock.GetUtcNow() + AttachPatience;
        while (true)
        {
            var failed = new List<SocketObserver>();
            foreach (var observer in pending)
            {
                if (cancellation.IsCancellationRequested) return;
                if (sockets.ContainsKey(observer.Connection) && !await TryRejoinAsync(observer)) failed.Add(observer);
            }
            if (failed.Count == 0 || clock.GetUtcNow() >= deadline) return;
            pending = failed;
            await Task.Delay(AttachRetryDelay, cancellation);
        }
    }

    private async Task<bool> TryRejoinAsync(SocketObserver observer)
    {
        try
        {
            var connection = observer.Connection;
            string? matchId = await Player(connection).Rejoin(observer.Reference, observer.Generation);
            if (matchId is not null) observer.MatchId = matchId;
            if (observer.MatchId is string current)
            {
                var reply = await Match(current).Attach(connection.PlayerId, observer.Generation, observer.Reference);
                if (!reply.Running) await ForgetMatchAsync(observer, current);
            }
            return true;
        }
        catch (Exception failure) when (IsClusterFailure(failure))
        {
            Log(failure, observer.Connection);
            return false;
        }
    }

    private async Task ForgetMatchAsync(SocketObserver observer, string matchId)
    {
        if (observer.MatchId == matchId) observer.MatchId = null;
        await Player(observer.Connection).ClearMatch(matchId);
    }

    private static bool IsClusterFailure(Exception failure) =>
        failure is OrleansException or TimeoutException or InvalidOperationException or Npgsql.NpgsqlException;

    private void Log(Exception failure, PlayerConnection connection)
    {
        if (failureLog.TryLog(out long heldBack))
            log.LogWarning(failure, "A cluster call for player {PlayerId} failed ({HeldBack} more not logged)", connection.PlayerId, heldBack);
    }

    private IPlayerGrain Player(PlayerConnection connection) => grains.GetGrain<IPlayerGrain>(connection.PlayerId);

    private IMatchGrain Match(string matchId) => grains.GetGrain<IMatchGrain>(matchId);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

namespace BraskGame.Server;

/// <summary>
/// The player's grain. Its memory is a cache: the running match is read back from the shared store when the
/// grain starts anew on another node, and the sockets register again when a node is lost.
/// </summary>
internal sealed class PlayerGrain(LiveMatchStore liveMatches, TimeProvider clock) : Grain, IPlayerGrain
{
    private static readonly TimeSpan KeepResultFor = TimeSpan.FromMinutes(10);

    private IPlayerSocket? socket;
    private long generation;
    private string? matchId;
    /// <summary>"match_found" of a match entered while no socket was known, for a socket that registers again.</summary>
    private byte[]? undeliveredMatchFound;
    private byte[]? lastResult;
    private DateTimeOffset lastResultAt;
    private bool lastResultDelivered;

    private string PlayerId => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        matchId = liveMatches.FindForPlayer(PlayerId);
        return Task.CompletedTask;
    }

    public Task<SocketTicket> Connect(IPlayerSocket newSocket)
    {
        var replaced = socket;
        generation = Math.Max(generation + 1, clock.GetUtcNow().UtcTicks);
        socket = newSocket;
        if (replaced is not null && !replaced.Equals(newSocket)) replaced.Replaced();
        // A new socket's greeting names the running match itself.
        undeliveredMatchFound = null;
        return Task.FromResult(new SocketTicket(generation, matchId, newSocket));
    }

    public Task<string?> Rejoin(IPlayerSocket knownSocket, long knownGeneration)
    {
        if (knownGeneration >= generation)
        {
            socket = knownSocket;
            generation = knownGeneration;
            if (undeliveredMatchFound is not null && matchId is not null)
            {
                socket.Joined(matchId);
                socket.Deliver(undeliveredMatchFound);
            }
            undeliveredMatchFound = null;
        }
        return Task.FromResult(matchId);
    }

    public Task<bool> Disconnect(long closedGeneration)
    {
        if (closedGeneration != generation || socket is null) return Task.FromResult(false);
        socket = null;
        return Task.FromResult(true);
    }

    public Task<bool> HasSocket() => Task.FromResult(socket is not null);

    public Task<string?> CurrentMatch() => Task.FromResult(matchId);

    public Task<SocketTicket?> EnterMatch(string newMatchId, byte[] matchFound)
    {
        matchId = newMatchId;
        undeliveredMatchFound = socket is null ? matchFound : null;
        if (socket is null) return Task.FromResult<SocketTicket?>(null);
        socket.Joined(newMatchId);
        socket.Deliver(matchFound);
        return Task.FromResult<SocketTicket?>(new SocketTicket(generation, newMatchId, socket));
    }

    public Task LeaveMatch(string decidedMatchId, byte[] matchFinished)
    {
        if (matchId == decidedMatchId)
        {
            matchId = null;
            undeliveredMatchFound = null;
            socket?.Joined(null);
        }
        socket?.Deliver(matchFinished);
        lastResult = matchFinished;
        lastResultAt = clock.GetUtcNow();
        lastResultDelivered = socket is not null;
        return Task.CompletedTask;
    }

    public Task ClearMatch(string endedMatchId)
    {
        if (matchId == endedMatchId) matchId = null;
        return Task.CompletedTask;
    }

    public Task Deliver(byte[] message)
    {
        socket?.Deliver(message);
        return Task.CompletedTask;
    }

    public Task<byte[]?> TakeMissedResult()
    {
        if (lastResultDelivered || !IsResultFresh()) return Task.FromResult<byte[]?>(null);
        lastResultDelivered = true;
        return Task.FromResult(lastResult);
    }

    public Task<byte[]?> LastResult() => Task.FromResult(IsResultFresh() ? lastResult : null);

    public Task SignOut(byte[] tokenDigest)
    {
        socket?.SignedOut(tokenDigest);
        return Task.CompletedTask;
    }

    private bool IsResultFresh() => lastResult is not null && clock.GetUtcNow() - lastResultAt < KeepResultFor;
}

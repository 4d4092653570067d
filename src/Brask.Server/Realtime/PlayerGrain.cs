namespace BraskGame.Server;

/// <summary>
/// The player's grain. Its memory is a cache: the running match is read back from the shared store when the
/// grain starts anew on another node, and the sockets register again when a node is lost. A match's result is
/// kept until a socket of the player confirms it: pushed to the current socket, and again to the next one
/// that registers when the push fails or no socket was known.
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
            PushResult();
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

    public Task LeaveMatch(string decidedMatchId, byte[] matchFinished, IPlayerSocket? seatSocket, long seatGeneration)
    {
        // A grain that started anew may not have heard of the socket yet, while the match has: it played through it.
        if (seatSocket is not null && seatGeneration > generation)
        {
            socket = seatSocket;
            generation = seatGeneration;
        }
        if (matchId == decidedMatchId)
        {
            matchId = null;
            undeliveredMatchFound = null;
            socket?.Joined(null);
        }
        lastResult = matchFinished;
        lastResultAt = clock.GetUtcNow();
        lastResultDelivered = false;
        PushResult();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Sends the undelivered result to the current socket without holding up the grain. It counts as delivered
    /// while on its way (a greeting does not send it twice); when the socket turns out gone, it is undelivered
    /// again and goes to a newer socket if one registered meanwhile, else to the next one that does.
    /// </summary>
    private void PushResult()
    {
        if (lastResultDelivered || socket is null || !IsResultFresh()) return;
        lastResultDelivered = true;
        _ = PushResultAsync(socket, generation, lastResult!);
    }

    private async Task PushResultAsync(IPlayerSocket target, long targetGeneration, byte[] result)
    {
        bool delivered;
        try
        {
            delivered = await target.DeliverResult(result);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            delivered = false;
        }
        if (delivered || !ReferenceEquals(result, lastResult)) return;
        lastResultDelivered = false;
        if (generation != targetGeneration) PushResult();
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

namespace BraskGame.Server;

/// <summary>The matches of a single node, refereed in memory under each match's lock.</summary>
internal sealed class LocalMatchChannel(MatchPresence presence, PlayReferee plays, ResultReferee results, ConnectionRegistry connections) : IMatchChannel
{
    public ValueTask SignOutAsync(string playerId, byte[] tokenDigest)
    {
        connections.SignOut(playerId, tokenDigest);
        return ValueTask.CompletedTask;
    }

    public ValueTask AttachAsync(PlayerConnection connection, BraskOnlinePlayer profile)
    {
        presence.Attach(connection, profile);
        return ValueTask.CompletedTask;
    }

    public ValueTask DetachAsync(PlayerConnection connection)
    {
        presence.Detach(connection);
        return ValueTask.CompletedTask;
    }

    public ValueTask PlayAsync(PlayerConnection connection, PlayCommand play)
    {
        plays.Play(connection, play);
        return ValueTask.CompletedTask;
    }

    public ValueTask SyncAsync(PlayerConnection connection, int afterSeq)
    {
        plays.Sync(connection, afterSeq);
        return ValueTask.CompletedTask;
    }

    public ValueTask ReportAsync(PlayerConnection connection, string? winnerSide, string? stateHash)
    {
        results.Report(connection, winnerSide, stateHash);
        return ValueTask.CompletedTask;
    }

    public ValueTask ForfeitAsync(PlayerConnection connection)
    {
        results.Forfeit(connection);
        return ValueTask.CompletedTask;
    }
}

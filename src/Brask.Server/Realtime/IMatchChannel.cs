namespace BraskGame.Server;

/// <summary>
/// What a player's socket asks of the running matches: on one node the referees in memory, on a cluster
/// the player's and the match's grains, wherever they live.
/// </summary>
internal interface IMatchChannel
{
    /// <summary>Greets a socket that has just become the player's current one, and seats it in a running match.</summary>
    ValueTask AttachAsync(PlayerConnection connection, BraskOnlinePlayer profile);

    /// <summary>Called once the connection has left the node's registry.</summary>
    ValueTask DetachAsync(PlayerConnection connection);

    ValueTask PlayAsync(PlayerConnection connection, PlayCommand play);

    ValueTask SyncAsync(PlayerConnection connection, int afterSeq);

    ValueTask ReportAsync(PlayerConnection connection, string? winnerSide, string? stateHash);

    /// <summary>The player gives the match up: the rival wins at once.</summary>
    ValueTask ForfeitAsync(PlayerConnection connection);

    /// <summary>Closes the player's socket, wherever it is, if it was opened with the revoked token of this digest.</summary>
    ValueTask SignOutAsync(string playerId, byte[] tokenDigest);
}

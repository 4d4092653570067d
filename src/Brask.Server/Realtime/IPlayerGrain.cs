namespace BraskGame.Server;

/// <summary>One player across the cluster: the current socket, wherever it is, the running match and the last result.</summary>
internal interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Makes the socket the player's current one; the one it replaces is told to close.</summary>
    Task<SocketTicket> Connect(IPlayerSocket socket);

    /// <summary>Registers a socket again after a node was lost (this grain may have been on it); an older generation is ignored.</summary>
    Task<string?> Rejoin(IPlayerSocket socket, long generation);

    /// <summary>Forgets the socket of this generation; true when it was the current one.</summary>
    Task<bool> Disconnect(long generation);

    Task<bool> HasSocket();

    Task<string?> CurrentMatch();

    /// <summary>Enters the match and tells the socket "match_found"; returns the current socket to seat, if there is one.</summary>
    Task<SocketTicket?> EnterMatch(string matchId, byte[] matchFound);

    /// <summary>
    /// Leaves the decided match and tells the socket "match_finished", or keeps it for the next socket. The match
    /// names the socket that last held the seat, for a grain that started anew and has not heard of it yet.
    /// </summary>
    Task LeaveMatch(string matchId, byte[] matchFinished, IPlayerSocket? seatSocket, long seatGeneration);

    /// <summary>Forgets a match that turned out not to be running any more.</summary>
    Task ClearMatch(string matchId);

    Task Deliver(byte[] message);

    /// <summary>The last result if it never reached a socket, marked delivered.</summary>
    Task<byte[]?> TakeMissedResult();

    /// <summary>The last result, for a report that comes after the decision.</summary>
    Task<byte[]?> LastResult();

    Task SignOut(byte[] tokenDigest);
}

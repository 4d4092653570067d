namespace BraskGame.Server;

/// <summary>
/// One running match on a cluster: referee, energy, hands, presence and result, in one grain. Calls from a
/// player's socket carry the socket and its generation, so a grain that started anew after its node was lost
/// learns where its players are from their next message.
/// </summary>
internal interface IMatchGrain : IGrainWithStringKey
{
    Task Start(MatchStart start);

    /// <summary>Seats the socket; the reply carries the "matched" answer for the socket's greeting.</summary>
    Task<GrainReply> Attach(string playerId, long generation, IPlayerSocket socket);

    Task Detach(string playerId, long generation);

    Task<GrainReply> Play(string playerId, long generation, IPlayerSocket socket, PlayCommand play);

    Task<GrainReply> Sync(string playerId, long generation, IPlayerSocket socket, int afterSeq);

    Task<GrainReply> Report(string playerId, long generation, IPlayerSocket socket, string? winnerSide, string? stateHash);

    Task<GrainReply> Forfeit(string playerId, long generation, IPlayerSocket socket);

    /// <summary>The "matched" answer for the player, as matchmaking gives it.</summary>
    Task<GrainReply> View(string playerId);

    /// <summary>Decides the match if its outcome is due; also wakes a match whose node was lost.</summary>
    Task Review();

    /// <summary>After a node was lost: a seat whose socket no longer answers is away from now on (its grace starts, the rival is told); then reviews.</summary>
    Task ReviewSeats();
}

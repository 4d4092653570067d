namespace BraskGame.Server;

/// <summary>
/// A player's current socket as the player's grain knows it: its generation (a newer socket has a larger one,
/// also across re-activations, so an older socket never takes a seat back) and the running match, if any.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record SocketTicket([property: Id(0)] long Generation, [property: Id(1)] string? MatchId, [property: Id(2)] IPlayerSocket? Socket);

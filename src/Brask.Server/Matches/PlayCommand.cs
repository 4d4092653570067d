namespace BraskGame.Server;

/// <summary>A "play_card" request after its fields were read; the position is in the player1 frame.</summary>
[GenerateSerializer, Immutable]
internal sealed record PlayCommand([property: Id(0)] int ClientSeq, [property: Id(1)] string? Card, [property: Id(2)] float X, [property: Id(3)] float Z);

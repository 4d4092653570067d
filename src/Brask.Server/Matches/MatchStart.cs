namespace BraskGame.Server;

/// <summary>What the matchmaker hands a new match grain: the two players, the first of them player1, and the pairing time.</summary>
[GenerateSerializer, Immutable]
internal sealed record MatchStart([property: Id(0)] string Player1Id, [property: Id(1)] string Player2Id, [property: Id(2)] long PairedAt);

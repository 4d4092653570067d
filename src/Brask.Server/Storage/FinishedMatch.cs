namespace BraskGame.Server;

/// <summary>A decided match as it is stored; <c>WinnerSide</c> is "player1", "player2" or "draw".</summary>
internal sealed record FinishedMatch(
    string Id,
    string Player1Id,
    string Player2Id,
    string Player1Name,
    string Player2Name,
    string WinnerSide,
    string Status,
    long StartedAt,
    long EndedAt,
    string? Player1Report,
    string? Player2Report,
    int Plays,
    string Replay = "");

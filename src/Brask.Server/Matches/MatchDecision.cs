namespace BraskGame.Server;

/// <summary>How a match ended: the winning side ("player1", "player2" or "draw") and the stored status.</summary>
internal sealed record MatchDecision(string WinnerSide, string Status);

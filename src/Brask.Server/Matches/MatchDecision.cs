namespace BraskGame.Server;

/// <summary>
/// How a match ended: the winning side ("player1", "player2" or "draw") and the stored status; for a
/// replayed match, how many of the reported state hashes were compared with the replay's and differed.
/// </summary>
internal sealed record MatchDecision(string WinnerSide, string Status, int HashesCompared = 0, int HashMismatches = 0);

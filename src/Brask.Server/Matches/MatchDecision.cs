namespace BraskGame.Server;

/// <summary>
/// How a match ended: the winning side ("player1", "player2" or "draw") and the stored status; for a
/// replayed match, the replay's final state hash and how many of the reported ones were compared with it and differed.
/// </summary>
internal sealed record MatchDecision(string WinnerSide, string Status, int HashesCompared = 0, int HashMismatches = 0)
{
    /// <summary>The final state hash of the server's replay (16 hexadecimal digits); none for a match not decided by replay.</summary>
    public string? StateHash { get; init; }
}

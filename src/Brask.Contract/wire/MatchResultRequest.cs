namespace BraskGame;

/// <summary>
/// The side this client saw win ("player1", "player2" or "draw"), with the hash of its final battle
/// state (16 hexadecimal digits, empty when it has none) and the tick its battle ended at, for the
/// server to compare with its own replay.
/// </summary>
internal sealed class MatchResultRequest
{
    public string type = "match_result";
    public string? winnerSide;
    public string stateHash = "";
    public long endTick;
}

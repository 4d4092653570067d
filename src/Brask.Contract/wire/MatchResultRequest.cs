namespace BraskGame;

/// <summary>The side this client saw win: "player1", "player2" or "draw".</summary>
internal sealed class MatchResultRequest
{
    public string type = "match_result";
    public string? winnerSide;
}

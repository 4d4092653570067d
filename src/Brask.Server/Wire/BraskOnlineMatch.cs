namespace BraskGame.Server;

/// <summary>A match as one player sees it.</summary>
internal sealed class BraskOnlineMatch
{
    public string MatchId { get; set; } = "";
    public string Side { get; set; } = "";
    public string Player1Id { get; set; } = "";
    public string Player2Id { get; set; } = "";
    public BraskOnlinePlayer? You { get; set; }
    public BraskOnlinePlayer? Opponent { get; set; }
    public long StartAt { get; set; }
    public long ServerTime { get; set; }
    public int ServerSeq { get; set; }
    public float YourElixir { get; set; }
    public string Status { get; set; } = "";

    /// <summary>The last battle tick of which every play has been sent.</summary>
    public long Horizon { get; set; }
}

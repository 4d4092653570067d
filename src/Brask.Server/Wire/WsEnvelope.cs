namespace BraskGame.Server;

/// <summary>Every message the server sends on the socket; members left null are not written.</summary>
internal sealed class WsEnvelope
{
    public string Type { get; set; } = "";
    public string? Status { get; set; }
    public string? Reason { get; set; }
    public string? Error { get; set; }
    public string? MatchId { get; set; }
    public string? Side { get; set; }
    public string? Player1Id { get; set; }
    public string? Player2Id { get; set; }
    public string? PlayerId { get; set; }
    public string? Card { get; set; }
    public string? WinnerSide { get; set; }
    public float? YourElixir { get; set; }
    public double? GraceSeconds { get; set; }
    public int? ServerSeq { get; set; }
    public int? ClientSeq { get; set; }
    public long? StartAt { get; set; }
    public long? ServerTime { get; set; }
    public long? Horizon { get; set; }
    public BraskOnlinePlayer? Player { get; set; }
    public BraskOnlinePlayer? You { get; set; }
    public BraskOnlinePlayer? Opponent { get; set; }
    public QueueResponse? Matchmaking { get; set; }
    public BraskOnlineMatch? Match { get; set; }
    public OnlineReward? Reward { get; set; }
    public List<BraskOnlinePlayWire>? Events { get; set; }

    /// <summary>An envelope with the match's members spread flat, as "match_found" and "match_sync" carry it.</summary>
    public static WsEnvelope FlatMatch(string type, BraskOnlineMatch match) => new()
    {
        Type = type,
        Status = match.Status,
        MatchId = match.MatchId,
        Side = match.Side,
        Player1Id = match.Player1Id,
        Player2Id = match.Player2Id,
        You = match.You,
        Opponent = match.Opponent,
        StartAt = match.StartAt,
        ServerTime = match.ServerTime,
        ServerSeq = match.ServerSeq,
        YourElixir = match.YourElixir,
        Horizon = match.Horizon,
    };

    public static WsEnvelope Of(string type) => new() { Type = type };
}

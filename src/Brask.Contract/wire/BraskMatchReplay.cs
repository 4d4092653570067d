namespace BraskGame;

/// <summary>
/// A finished online match as the server keeps it for watching again: both players, how it ended,
/// its clock, each seat's card levels and every accepted play with its tick, in the first player's frame.
/// </summary>
public sealed class BraskMatchReplay
{
    public string? matchId;
    public string? player1Id;
    public string? player2Id;
    public string? player1Name;
    public string? player2Name;
    public string? winnerSide;
    public string? status;
    public float matchSeconds = BraskMatchRules.MatchSeconds;
    public float overtimeSeconds = BraskMatchRules.OvertimeSeconds;
    public BraskOnlineCardState[]? player1Cards;
    public BraskOnlineCardState[]? player2Cards;
    public BraskReplayPlayWire[]? plays;
}

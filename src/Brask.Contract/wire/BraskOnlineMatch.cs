namespace BraskGame;

/// <summary>A match assignment as the receiving player sees it. A blank <see cref="matchId"/> voids it.</summary>
public sealed class BraskOnlineMatch
{
    public string? matchId;
    public string? side;
    public string? player1Id;
    public string? player2Id;
    public BraskOnlinePlayer? you;
    public BraskOnlinePlayer? opponent;
    public long startAt;
    public long serverTime;
    public int serverSeq;
    public float yourElixir;
    public string? status;

    /// <summary>The last battle tick of which every play has been sent; -1 from a server that announces none.</summary>
    public long horizon = -1;
}

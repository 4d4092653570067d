namespace BraskGame;

/// <summary>
/// Every message of the match channel and every HTTP error body: one flat union of all shapes,
/// of which <see cref="type"/> selects the members that count.
/// </summary>
internal sealed class WsEnvelope
{
    public string? type;
    public string? status;
    public string? reason;
    public string? error;
    public string? matchId;
    public string? side;
    public string? player1Id;
    public string? player2Id;
    public string? playerId;
    public string? card;
    public string? winnerSide;
    public float x;
    public float z;
    public float elixir;
    public float yourElixir;
    public float graceSeconds;
    public int serverSeq;
    public int clientSeq;
    public long startAt;
    public long serverTime;

    /// <summary>The last battle tick of which every play has been sent; -1 when the message carries none.</summary>
    public long horizon = -1;

    public long tick;
    public BraskOnlinePlayer? player;
    public BraskOnlinePlayer? you;
    public BraskOnlinePlayer? opponent;
    public QueueResponse? matchmaking;
    public BraskOnlineMatch? match;
    public OnlineReward? reward;
    public BraskOnlinePlayWire[]? events;
}

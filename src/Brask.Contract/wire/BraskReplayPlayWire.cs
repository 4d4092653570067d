namespace BraskGame;

/// <summary>One play of a kept match: its tick and sequence number, the seat ("player1" or "player2"), the card and the point.</summary>
public sealed class BraskReplayPlayWire
{
    public long tick;
    public int serverSeq;
    public string? side;
    public string? card;
    public float x;
    public float z;
}

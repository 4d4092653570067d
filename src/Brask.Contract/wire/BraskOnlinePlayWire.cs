namespace BraskGame;

/// <summary>One play as the server relays it, in the server's frame, numbered within the match.</summary>
public sealed class BraskOnlinePlayWire
{
    public string? type;
    public string? playerId;
    public string? side;
    public string? card;
    public float x;
    public float z;
    public float elixir;
    public int serverSeq;
    public int clientSeq;

    /// <summary>The battle tick at which every screen applies the play (0 from a server that stamps none: at once).</summary>
    public long tick;

    /// <summary>The last tick of which every play had been sent when this one was accepted; -1 when absent.</summary>
    public long horizon = -1;
}

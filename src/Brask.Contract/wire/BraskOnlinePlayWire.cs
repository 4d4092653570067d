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
}

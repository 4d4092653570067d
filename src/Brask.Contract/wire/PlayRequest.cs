namespace BraskGame;

/// <summary>One local play sent on the match channel, in the server's frame.</summary>
internal sealed class PlayRequest
{
    public string type = "play_card";
    public int clientSeq;
    public string? card;
    public float x;
    public float z;
}

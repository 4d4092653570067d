namespace BraskGame;

/// <summary>Asks for the running match and every relayed play after <see cref="afterSeq"/>.</summary>
internal sealed class SyncRequest
{
    public string type = "sync_request";
    public int afterSeq;
}

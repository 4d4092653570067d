namespace BraskGame.Server;

internal sealed class QueueResponse
{
    public string Status { get; set; } = "";
    public long? QueuedAt { get; set; }
    public BraskOnlineMatch? Match { get; set; }
}

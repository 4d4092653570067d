namespace BraskGame;

/// <summary>The queue's answer: "matched" with a match once paired, any other status while waiting.</summary>
internal sealed class QueueResponse
{
    public string? status;
    public long queuedAt;
    public BraskOnlineMatch? match;
}

using System.Net.WebSockets;
using BraskGame.Platform;

namespace BraskGame.OnlineRunner;

/// <summary>The real client sockets, of which the last one made can be cut off as a lost network would.</summary>
internal sealed class DroppableWebSocketFactory : IWebSocketFactory
{
    private volatile SystemWebSocket? latest;

    public IWebSocket Create()
    {
        var created = new SystemWebSocket();
        latest = created;
        return created;
    }

    /// <summary>Aborts the newest socket without a close handshake.</summary>
    public void DropLatest() => latest?.Abort();

    public bool LatestIsOpen => latest?.State == WebSocketState.Open;
}

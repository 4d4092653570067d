using System.Net.WebSockets;

namespace BraskGame.Platform;

/// <summary>A client WebSocket: the seam over the standard library's client so tests can replace it.</summary>
public interface IWebSocket : IDisposable
{
    WebSocketState State { get; }
    TimeSpan KeepAliveInterval { get; set; }
    Task ConnectAsync(Uri uri, CancellationToken cancellation);
    Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellation);
    Task SendAsync(ArraySegment<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken cancellation);
    Task CloseAsync(WebSocketCloseStatus status, string description, CancellationToken cancellation);
    void Abort();
}

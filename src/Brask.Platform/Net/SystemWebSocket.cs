using System.Net.WebSockets;

namespace BraskGame.Platform;

/// <summary>The standard library's client WebSocket behind the seam.</summary>
public sealed class SystemWebSocket : IWebSocket
{
    private readonly ClientWebSocket socket = new();

    public WebSocketState State => socket.State;

    public TimeSpan KeepAliveInterval
    {
        get => socket.Options.KeepAliveInterval;
        set => socket.Options.KeepAliveInterval = value;
    }

    public Task ConnectAsync(Uri uri, CancellationToken cancellation) => socket.ConnectAsync(uri, cancellation);

    public Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellation) =>
        socket.ReceiveAsync(buffer, cancellation);

    public Task SendAsync(ArraySegment<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken cancellation) =>
        socket.SendAsync(data, type, endOfMessage, cancellation);

    public Task CloseAsync(WebSocketCloseStatus status, string description, CancellationToken cancellation) =>
        socket.CloseAsync(status, description, cancellation);

    public void Abort() => socket.Abort();

    public void Dispose() => socket.Dispose();
}

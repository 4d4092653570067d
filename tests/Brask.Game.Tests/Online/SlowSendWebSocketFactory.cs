using System.Net.WebSockets;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>
/// Real sockets whose sends take a while and which count sends that overlap, the fault that a
/// client socket allows only one send at a time exists to catch.
/// </summary>
public sealed class SlowSendWebSocketFactory : IWebSocketFactory
{
    private int inFlight;

    public int OverlappingSends;

    public IWebSocket Create() => new SlowSocket(this);

    private sealed class SlowSocket(SlowSendWebSocketFactory owner) : IWebSocket
    {
        private readonly SystemWebSocket real = new();

        public WebSocketState State => real.State;

        public TimeSpan KeepAliveInterval
        {
            get => real.KeepAliveInterval;
            set => real.KeepAliveInterval = value;
        }

        public Task ConnectAsync(Uri uri, CancellationToken cancellation) => real.ConnectAsync(uri, cancellation);

        public Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellation) =>
            real.ReceiveAsync(buffer, cancellation);

        public async Task SendAsync(ArraySegment<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken cancellation)
        {
            if (Interlocked.Increment(ref owner.inFlight) > 1) Interlocked.Increment(ref owner.OverlappingSends);
            try
            {
                await Task.Delay(30, cancellation);
                await real.SendAsync(data, type, endOfMessage, cancellation);
            }
            finally
            {
                Interlocked.Decrement(ref owner.inFlight);
            }
        }

        public Task CloseAsync(WebSocketCloseStatus status, string description, CancellationToken cancellation) =>
            real.CloseAsync(status, description, cancellation);

        public void Abort() => real.Abort();

        public void Dispose() => real.Dispose();
    }
}

using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace BraskGame.Server.Tests;

/// <summary>A real WebSocket client that records every message and lets tests wait for one by type.</summary>
internal sealed class SocketClient : IAsyncDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly ClientWebSocket socket;
    private readonly List<JsonElement> received = [];
    private readonly HashSet<int> taken = [];
    private readonly Task receiving;

    private SocketClient(ClientWebSocket socket)
    {
        this.socket = socket;
        receiving = Task.Run(ReceiveAsync);
    }

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;
    public string? CloseDescription => socket.CloseStatusDescription;
    public bool IsOpen => socket.State == WebSocketState.Open;

    public static async Task<SocketClient> ConnectAsync(Uri baseUri, string token, Action<ClientWebSocketOptions>? configure = null)
    {
        var socket = new ClientWebSocket();
        configure?.Invoke(socket.Options);
        var uri = new Uri($"ws://{baseUri.Authority}/ws?token={Uri.EscapeDataString(token)}");
        await socket.ConnectAsync(uri, CancellationToken.None);
        return new SocketClient(socket);
    }

    public static async Task<int> RefusedStatusAsync(Uri baseUri, string token)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        var uri = new Uri($"ws://{baseUri.Authority}/ws?token={Uri.EscapeDataString(token)}");
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, CancellationToken.None));
        return (int)socket.HttpStatusCode;
    }

    public Task SendAsync(object message) => SendTextAsync(message as string ?? JsonSerializer.Serialize(message));

    public Task SendTextAsync(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task PlayAsync(int clientSeq, string card, float x, float z) =>
        SendAsync(new { type = "play_card", clientSeq, card, x, z });

    /// <summary>The next message of this type not yet taken, waiting for it if needed.</summary>
    public async Task<JsonElement> NextAsync(string type, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (true)
        {
            lock (received)
            {
                for (int i = 0; i < received.Count; i++)
                {
                    if (!taken.Contains(i) && TypeOf(received[i]) == type)
                    {
                        taken.Add(i);
                        return received[i];
                    }
                }
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no \"{type}\" message arrived; got: {string.Join(", ", All().Select(TypeOf))}");
            await Task.Delay(10);
        }
    }

    /// <summary>Waits a moment and returns every message of this type that arrived, taken or not.</summary>
    public async Task<List<JsonElement>> AllOfTypeAsync(string type, TimeSpan settle)
    {
        await Task.Delay(settle);
        return All().Where(message => TypeOf(message) == type).ToList();
    }

    public List<JsonElement> All()
    {
        lock (received) return [.. received];
    }

    public async Task WaitClosedAsync()
    {
        await receiving.WaitAsync(DefaultWait);
    }

    /// <summary>Drops the connection without a close handshake, as a lost network would.</summary>
    public void Drop() => socket.Abort();

    public async ValueTask DisposeAsync()
    {
        socket.Abort();
        await receiving;
        socket.Dispose();
    }

    public static string TypeOf(JsonElement message) =>
        message.TryGetProperty("type", out var type) ? type.GetString() ?? "" : "";

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult piece;
                do
                {
                    piece = await socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (piece.MessageType == WebSocketMessageType.Close) return;
                    message.Write(buffer, 0, piece.Count);
                }
                while (!piece.EndOfMessage);
                var json = JsonDocument.Parse(message.ToArray()).RootElement.Clone();
                lock (received) received.Add(json);
            }
        }
        catch (WebSocketException)
        {
            // Dropped.
        }
        catch (Exception exception) when (exception is ObjectDisposedException or OperationCanceledException or IOException)
        {
            // Aborted or disposed.
        }
    }
}

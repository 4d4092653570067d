using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;

namespace BraskGame.Tests.Online;

/// <summary>The server's end of one accepted socket: what the client sent, and scripted sends back.</summary>
public sealed class FakeSocket
{
    private readonly WebSocket socket;
    private readonly BlockingCollection<string> received = new();

    public FakeSocket(WebSocket socket, string rawUrl)
    {
        this.socket = socket;
        RawUrl = rawUrl;
        Receiving = Task.Run(ReceiveAsync);
    }

    public string RawUrl { get; }
    public Task Receiving { get; }
    public WebSocketState State => socket.State;

    /// <summary>Every whole message the client sent, in order.</summary>
    public List<string> Received => received.ToList();

    public string NextMessage(double seconds = 5)
    {
        if (received.TryTake(out var message, TimeSpan.FromSeconds(seconds))) return message;
        throw new TimeoutException("the client sent nothing");
    }

    public void Send(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Sends one message as several frames, cut at the given byte offsets.</summary>
    public void SendInPieces(byte[] message, params int[] cuts)
    {
        int from = 0;
        foreach (int cut in cuts.Append(message.Length))
        {
            bool last = cut == message.Length;
            socket.SendAsync(message.AsMemory(from, cut - from), WebSocketMessageType.Text, last, CancellationToken.None).AsTask().GetAwaiter().GetResult();
            from = cut;
        }
    }

    public void SendFragment(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, false, CancellationToken.None).GetAwaiter().GetResult();

    public void Close() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).GetAwaiter().GetResult();

    public void Abort() => socket.Abort();

    /// <summary>Closes the socket from the server's side with a status and a reason, as the real server does.</summary>
    public void CloseWith(WebSocketCloseStatus status, string reason) =>
        socket.CloseOutputAsync(status, reason, CancellationToken.None).GetAwaiter().GetResult();

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                using var message = new MemoryStream();
                ValueWebSocketReceiveResult piece;
                do
                {
                    piece = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (piece.MessageType == WebSocketMessageType.Close) return;
                    message.Write(buffer, 0, piece.Count);
                }
                while (!piece.EndOfMessage);
                received.Add(Encoding.UTF8.GetString(message.ToArray()));
            }
        }
        catch (Exception exception) when (exception is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // The client went away.
        }
    }
}

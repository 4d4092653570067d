using System.Net.WebSockets;
using System.Threading.Channels;

namespace BraskGame.Server;

/// <summary>
/// One player's socket. Messages leave through a queue drained by a single sender, so every
/// message goes out whole and in the order it was queued; a client that falls too far behind
/// is dropped and catches up by resync.
/// </summary>
internal sealed class PlayerConnection : IMessageSink
{
    private const int OutboxCapacity = 1024;
    private static readonly TimeSpan CloseAnswerWait = TimeSpan.FromSeconds(2);

    private readonly WebSocket socket;
    private readonly Channel<byte[]> outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(OutboxCapacity)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly MessageBudget budget;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeDescription = "";
    private int finishing;
    private readonly CancellationTokenSource closeDeadline = new();

    private readonly byte[] tokenDigest;

    public PlayerConnection(string playerId, byte[] tokenDigest, WebSocket socket, MessageBudget budget)
    {
        PlayerId = playerId;
        this.tokenDigest = tokenDigest;
        this.socket = socket;
        this.budget = budget;
    }

    public string PlayerId { get; }

    /// <summary>True once the connection is closing: what the player sends from then on is not read.</summary>
    public bool IsFinishing => Volatile.Read(ref finishing) == 1;

    /// <summary>Cancelled a moment after the connection began to close, for a peer that never answers the close.</summary>
    public CancellationToken CloseDeadline => closeDeadline.Token;

    public bool OpenedWith(byte[] digest) => System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(tokenDigest, digest);

    public bool Send(byte[] message)
    {
        if (outbox.Writer.TryWrite(message)) return true;
        Abort();
        return false;
    }

    public bool AdmitIncoming(long now) => budget.TryTake(now);

    /// <summary>Ends the connection after what is already queued, with the given close frame.</summary>
    public void Finish(WebSocketCloseStatus status, string description)
    {
        if (Interlocked.Exchange(ref finishing, 1) == 1) return;
        closeStatus = status;
        closeDescription = description;
        outbox.Writer.TryComplete();
        closeDeadline.CancelAfter(CloseAnswerWait);
    }

    public void Abort()
    {
        Interlocked.Exchange(ref finishing, 1);
        outbox.Writer.TryComplete();
        socket.Abort();
    }

    public async Task RunSenderAsync(CancellationToken cancellation)
    {
        try
        {
            // A send that cannot be cancelled takes the socket's quick path; cancelling aborts the socket instead,
            // which ends a send that waits just the same.
            using (cancellation.Register(static state => ((WebSocket)state!).Abort(), socket))
            {
                var reader = outbox.Reader;
                while (await reader.WaitToReadAsync(cancellation))
                {
                    while (reader.TryRead(out var message))
                    {
                        await socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                    }
                }
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(closeStatus, closeDescription, timeout.Token);
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            socket.Abort();
        }
    }
}

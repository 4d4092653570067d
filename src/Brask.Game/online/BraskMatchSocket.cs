using System.Collections;
using System.Net.WebSockets;
using System.Text;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The realtime socket: opened with the token, reopened every 2 s after a loss while signed in,
/// whole messages handed to the main thread in arrival order, one send at a time. Its tasks touch
/// only the socket, their own buffers and the send gate; everything else they cause is posted.
/// What the messages mean is the match channel's business.
/// </summary>
internal sealed class BraskMatchSocket(Component host, BraskServerRequests requests, BraskOnlineSession session,
    BraskOnlineStatusLine status)
{
    private const string ConnectWarning = "Brask websocket connect failed: ";
    private const string ReceiveWarning = "Brask websocket receive failed: ";
    private const string SendWarning = "Brask websocket send failed: ";
    private const string OutageNote = " (retrying every 2 s; logged once until it connects)";
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(20);
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly SemaphoreSlim sendGate = new(1, 1);
    private MainThreadQueue mainThread = null!;
    private volatile IWebSocket? socket;
    private volatile CancellationTokenSource? socketCts;
    private volatile bool connecting;
    private volatile bool shuttingDown;
    // The connect failure of an outage has been logged; the next success starts a new outage's count.
    private volatile bool outageLogged;

    public bool IsOpen => socket is { State: WebSocketState.Open };

    public bool ShuttingDown => shuttingDown;

    /// <summary>True after another game of this account took the channel; no reconnect until the player acts.</summary>
    public bool SignedInElsewhere { get; private set; }

    /// <summary>One whole text message from the server, on the main thread.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>The socket has connected (on the main thread).</summary>
    public event Action? Opened;

    /// <summary>A connect failed; a reconnect follows in 2 s (on the main thread).</summary>
    public event Action? ConnectFailed;

    /// <summary>Another game of this account took the channel (on the main thread).</summary>
    public event Action? TakenElsewhere;

    /// <summary>Hands the socket's results to the main thread of the scene the client lives in.</summary>
    public void PostTo(MainThreadQueue queue) => mainThread = queue;

    /// <summary>Opens the channel unless it is open or opening, or nobody is signed in.</summary>
    public void Connect()
    {
        if (!session.IsAuthenticated || connecting) return;
        var current = socket;
        if (current != null && current.State is WebSocketState.Open or WebSocketState.Connecting) return;
        if (!requests.CarriesSecretsSafely)
        {
            status.Set(requests.OfflineStatus);
            return;
        }
        _ = ConnectAsync();
    }

    private async Task ConnectAsync()
    {
        connecting = true;
        var previousCts = socketCts;
        var previous = socket;
        CancelQuietly(previousCts);
        DisposeQuietly(previous);
        var cts = new CancellationTokenSource();
        var created = Engine.WebSockets.Create();
        socketCts = cts;
        socket = created;
        string secret = session.Token;
        var address = new Uri(requests.Server.WsBase + "?token=" + Uri.EscapeDataString(secret));
        try
        {
            created.KeepAliveInterval = KeepAlive;
            await created.ConnectAsync(address, cts.Token).ConfigureAwait(false);
            outageLogged = false;
            Post(() => Opened?.Invoke());
            _ = ReceiveLoop(created, cts.Token);
        }
        catch (Exception failure)
        {
            // One line per outage: the attempts that follow fail the same way until the server is back.
            if (!outageLogged) Log.Warning(ConnectWarning + Redact(failure.Message, secret) + OutageNote);
            outageLogged = true;
            Post(() =>
            {
                ConnectFailed?.Invoke();
                if (!shuttingDown) host.StartRoutine(Reconnect());
            });
        }
        finally
        {
            connecting = false;
        }
    }

    private IEnumerator Reconnect()
    {
        yield return new WaitRealtime(BraskOnlineClient.ReconnectSeconds);
        if (!shuttingDown && session.IsAuthenticated && !SignedInElsewhere) Connect();
    }

    /// <summary>The player acted here (searching, signing in): this game may take the channel back.</summary>
    public void Reclaim() => SignedInElsewhere = false;

    private void OnTakenElsewhere()
    {
        SignedInElsewhere = true;
        TakenElsewhere?.Invoke();
    }

    private async Task ReceiveLoop(IWebSocket currentSocket, CancellationToken cancellation)
    {
        var buffer = new byte[BraskOnlineClient.ReceiveBufferBytes];
        var message = new MemoryStream();
        string? closeReason = null;
        try
        {
            while (!cancellation.IsCancellationRequested && currentSocket.State == WebSocketState.Open)
            {
                var closed = await ReceiveMessageAsync(currentSocket, buffer, message, cancellation).ConfigureAwait(false);
                if (closed != null)
                {
                    closeReason = closed.CloseStatusDescription;
                    break;
                }
                string text = utf8.GetString(message.GetBuffer(), 0, (int)message.Length);
                Post(() => MessageReceived?.Invoke(text));
            }
        }
        catch (Exception failure)
        {
            if (!cancellation.IsCancellationRequested) Log.Warning(ReceiveWarning + failure.Message);
        }
        bool replaced = closeReason == BraskOnlineClient.SignedInElsewhereReason && !cancellation.IsCancellationRequested;
        Post(() =>
        {
            if (replaced) OnTakenElsewhere();
            else if (!shuttingDown && session.IsAuthenticated) host.StartRoutine(Reconnect());
        });
    }

    /// <summary>Collects the pieces of one message; the close frame when one arrives first (a partial message is dropped), else none.</summary>
    private static async Task<WebSocketReceiveResult?> ReceiveMessageAsync(IWebSocket currentSocket, byte[] buffer, MemoryStream message, CancellationToken cancellation)
    {
        message.SetLength(0);
        WebSocketReceiveResult piece;
        do
        {
            piece = await currentSocket.ReceiveAsync(buffer, cancellation).ConfigureAwait(false);
            if (piece.MessageType == WebSocketMessageType.Close) return piece;
            message.Write(buffer, 0, piece.Count);
        }
        while (!piece.EndOfMessage);
        return null;
    }

    /// <summary>Sends one whole text message, after any send still in progress; a failed send is lost.</summary>
    public void Send(string json)
    {
        var current = socket;
        if (current == null || current.State != WebSocketState.Open) return;
        var cancellation = socketCts?.Token ?? CancellationToken.None;
        _ = SendAsync(utf8.GetBytes(json), cancellation);
    }

    private async Task SendAsync(byte[] bytes, CancellationToken cancellation)
    {
        await sendGate.WaitAsync().ConfigureAwait(false);
        try
        {
            var current = socket;
            if (current != null && current.State == WebSocketState.Open)
            {
                await current.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, cancellation).ConfigureAwait(false);
            }
        }
        catch (Exception failure)
        {
            Log.Warning(SendWarning + failure.Message);
        }
        finally
        {
            sendGate.Release();
        }
    }

    /// <summary>Closes the channel at once; its receive loop ends quietly.</summary>
    public void Close()
    {
        Release();
        connecting = false;
    }

    /// <summary>The client is going away: no reconnect, and the socket is let go.</summary>
    public void ShutDown()
    {
        shuttingDown = true;
        Release();
    }

    private void Release()
    {
        CancelQuietly(socketCts);
        var current = socket;
        try
        {
            current?.Abort();
        }
        catch (Exception)
        {
            // Closing must not fail; the socket is being let go either way.
        }
        DisposeQuietly(current);
        socket = null;
        socketCts = null;
    }

    private void Post(Action action) => mainThread.Post(() =>
    {
        if (!host.IsRemoved) action();
    });

    private static void CancelQuietly(CancellationTokenSource? source)
    {
        try
        {
            source?.Cancel();
        }
        catch (Exception)
        {
            // A source already disposed has nothing left to cancel.
        }
    }

    private static void DisposeQuietly(IWebSocket? target)
    {
        try
        {
            target?.Dispose();
        }
        catch (Exception)
        {
            // Releasing a broken socket may fail; it is gone either way.
        }
    }

    /// <summary>A failure's text without the token, in case a lower layer quoted the address.</summary>
    private static string Redact(string text, string secret)
    {
        if (string.IsNullOrEmpty(secret)) return text;
        return text.Replace(Uri.EscapeDataString(secret), "***").Replace(secret, "***");
    }
}

using System.Buffers;
using System.Net.WebSockets;

namespace BraskGame.Server;

/// <summary>
/// The socket at "/ws?token=": checks the token before the upgrade, greets, then reads messages one
/// at a time until the socket closes. The URL carries the token, so it is never logged.
/// </summary>
internal sealed class RealtimeEndpoint(
    PlayerStore players,
    ConnectionRegistry connections,
    IMatchChannel matches,
    RealtimeDispatcher dispatcher,
    ServerSettings settings,
    IHostApplicationLifetime lifetime,
    TimeProvider clock,
    ILogger<RealtimeEndpoint> log)
{
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);
    private const int InitialReceiveBytes = 1024;

    private readonly LogThrottle faultLog = new(TimeSpan.FromSeconds(10), clock);

    public const string Path = "/ws";

    public static void Map(WebApplication app) =>
        app.Map(Path, (HttpContext context, RealtimeEndpoint endpoint) => endpoint.RunAsync(context));

    public async Task RunAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await ApiResults.Refuse(StatusCodes.Status400BadRequest, "expected a WebSocket upgrade").ExecuteAsync(context);
            return;
        }
        string token = context.Request.Query["token"].ToString();
        byte[] digest = SignInTokens.Digest(token);
        string? playerId = token.Length is 0 or > SignInTokens.MaximumLength ? null : await players.FindPlayerByTokenAsync(digest);
        var profile = playerId is null ? null : players.LoadProfile(playerId);
        if (profile is null)
        {
            await ApiResults.Unauthorized().ExecuteAsync(context);
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new PlayerConnection(profile.id ?? "", digest, socket, SocketFrameBudget.For(context, settings, clock));
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping, connection.CloseDeadline);
        // The replaced socket is told why, so that its game stops reconnecting instead of taking the seat back.
        connections.Replace(connection)?.Finish(WebSocketCloseStatus.PolicyViolation, RealtimeMessages.SignedInElsewhere);
        var sender = connection.RunSenderAsync(stop.Token);
        try
        {
            // A sign-out between the token check and the registration above would otherwise miss this socket.
            if (await players.FindPlayerByTokenAsync(digest) is null) connection.Finish(WebSocketCloseStatus.PolicyViolation, "signed out");
            await matches.AttachAsync(connection, profile);
            await ReceiveAsync(connection, socket, stop.Token);
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
        {
            // The player went away; presence below records it.
        }
        finally
        {
            connections.Remove(connection);
            await matches.DetachAsync(connection);
            connection.Finish(WebSocketCloseStatus.NormalClosure, "");
            await FlushOrAbortAsync(sender, connection);
        }
    }

    private async Task ReceiveAsync(PlayerConnection connection, WebSocket socket, CancellationToken stop)
    {
        int limit = settings.MaxSocketMessageBytes;
        // Messages are a few hundred bytes; the buffer grows towards the limit only for a larger one,
        // so that thousands of idle sockets do not each hold a buffer of the full limit.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Min(InitialReceiveBytes, limit + 1));
        try
        {
            while (socket.State == WebSocketState.Open && !connection.IsFinishing)
            {
                int length = 0;
                ValueWebSocketReceiveResult piece;
                do
                {
                    if (length > limit)
                    {
                        connection.Send(RealtimeMessages.Error($"message larger than {limit} bytes"));
                        connection.Finish(WebSocketCloseStatus.MessageTooBig, "message too big");
                        return;
                    }
                    if (length == buffer.Length) buffer = Grow(buffer, limit + 1);
                    piece = await socket.ReceiveAsync(buffer.AsMemory(length, Math.Min(buffer.Length, limit + 1) - length), stop);
                    if (piece.MessageType == WebSocketMessageType.Close) return;
                    length += piece.Count;
                }
                while (!piece.EndOfMessage);
                if (length > limit)
                {
                    connection.Send(RealtimeMessages.Error($"message larger than {limit} bytes"));
                    connection.Finish(WebSocketCloseStatus.MessageTooBig, "message too big");
                    return;
                }
                if (connection.IsFinishing) return;
                if (!connection.AdmitIncoming(Now()))
                {
                    connection.Send(RealtimeMessages.Error("too many messages"));
                    continue;
                }
                if (piece.MessageType != WebSocketMessageType.Text)
                {
                    connection.Send(RealtimeMessages.Error("expected a text message"));
                    continue;
                }
                try
                {
                    await dispatcher.HandleAsync(connection, buffer.AsMemory(0, length));
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    // One message that trips a fault must not cost the player the connection, nor flood the log.
                    if (faultLog.TryLog(out long heldBack))
                        log.LogError(exception, "Socket message of player {PlayerId} failed ({HeldBack} more such failures not logged)", connection.PlayerId, heldBack);
                    connection.Send(RealtimeMessages.Error("internal server error"));
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static byte[] Grow(byte[] buffer, int most)
    {
        byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, most));
        buffer.CopyTo(larger, 0);
        ArrayPool<byte>.Shared.Return(buffer);
        return larger;
    }

    /// <summary>Gives the queued messages a moment to leave; a peer that stopped reading is cut off.</summary>
    private static async Task FlushOrAbortAsync(Task sender, PlayerConnection connection)
    {
        if (await Task.WhenAny(sender, Task.Delay(FlushTimeout)) != sender) connection.Abort();
        await sender;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

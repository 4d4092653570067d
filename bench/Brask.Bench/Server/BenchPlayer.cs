using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace BraskGame.Bench;

/// <summary>
/// One simulated player: a socket opened with a token whose match is already made, a card about every
/// interval once the match runs, and at the end an agreed result report.
/// </summary>
internal sealed class BenchPlayer(string id, string token, Uri server, RelayLedger ledger, HttpMessageInvoker connector)
{
    private readonly ClientWebSocket socket = new();
    private readonly TaskCompletionSource<JsonElement> match = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task receiving = Task.CompletedTask;

    public string Id => id;

    /// <summary>The running match, from the greeting.</summary>
    public Task<JsonElement> Match => match.Task;
    public Task Finished => finished.Task;

    public async Task ConnectAsync()
    {
        await socket.ConnectAsync(new Uri($"ws://{server.Authority}/ws?token={Uri.EscapeDataString(token)}"), connector, CancellationToken.None);
        receiving = Task.Run(ReceiveAsync);
    }

    /// <summary>Plays the first card of its hand in its own half every interval until <paramref name="stopAt"/>, starting at a random offset.</summary>
    public async Task PlayAsync(DateTimeOffset stopAt, int intervalMs, Random random)
    {
        var running = Match.Result;
        bool first = running.GetProperty("side").GetString() == "player1";
        long startAt = running.GetProperty("startAt").GetInt64();
        // A real client's clock estimate trails the server's by the transit time; a few ms stand in for it.
        long wait = Math.Max(0, startAt - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 5) + random.Next(intervalMs);
        await Task.Delay((int)wait);
        int clientSeq = 0;
        var hand = new BraskGame.Server.CardHand();
        var next = DateTimeOffset.UtcNow;
        while (DateTimeOffset.UtcNow < stopAt && socket.State == WebSocketState.Open)
        {
            clientSeq++;
            string card = hand.Cards[0];
            hand.Cycle(card);
            float x = (float)(random.NextDouble() * 8 - 4);
            float z = first ? -5f : 5f;
            string json = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{{\"type\":\"play_card\",\"clientSeq\":{clientSeq},\"card\":\"{card}\",\"x\":{x},\"z\":{z}}}");
            ledger.RecordSend(id, clientSeq);
            if (!await TrySendAsync(json)) return;
            next = next.AddMilliseconds(intervalMs);
            var delay = next - DateTimeOffset.UtcNow;
            if (delay > TimeSpan.Zero) await Task.Delay(delay);
        }
    }

    /// <summary>Both players of a bench match report that player1 won, so the match ends as agreed.</summary>
    public Task<bool> ReportAsync() => TrySendAsync("{\"type\":\"match_result\",\"winnerSide\":\"player1\"}");

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
        {
            socket.Abort();
        }
        await receiving;
        socket.Dispose();
    }

    private async Task<bool> TrySendAsync(string json)
    {
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);
            return true;
        }
        catch (Exception exception) when (exception is WebSocketException or ObjectDisposedException)
        {
            ledger.RecordError();
            return false;
        }
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                message.SetLength(0);
                ValueWebSocketReceiveResult piece;
                do
                {
                    piece = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (piece.MessageType == WebSocketMessageType.Close) return;
                    message.Write(buffer, 0, piece.Count);
                }
                while (!piece.EndOfMessage);
                Handle(message.GetBuffer().AsMemory(0, (int)message.Length));
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Closed at the end of the run.
        }
        finally
        {
            match.TrySetException(new InvalidOperationException($"player {id}: the socket closed before its match was announced"));
        }
    }

    /// <summary>How the server's horizon messages begin; the bench's players have no battle to step, so they skip them unread.</summary>
    private static readonly byte[] HorizonPrefix = "{\"type\":\"match_tick\""u8.ToArray();

    private void Handle(ReadOnlyMemory<byte> json)
    {
        if (json.Span.StartsWith(HorizonPrefix))
        {
            ledger.RecordHorizon();
            return;
        }
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        switch (root.GetProperty("type").GetString())
        {
            case "play_card":
                ledger.RecordReceipt(root.GetProperty("playerId").GetString()!, root.GetProperty("clientSeq").GetInt32());
                break;
            case "auth_ok":
                var matchmaking = root.GetProperty("matchmaking");
                if (matchmaking.GetProperty("status").GetString() == "matched") match.TrySetResult(matchmaking.GetProperty("match").Clone());
                else match.TrySetException(new InvalidOperationException($"player {id} has no match"));
                break;
            case "match_finished":
                finished.TrySetResult();
                break;
            case "play_rejected":
                ledger.RecordRejected(root.TryGetProperty("reason", out var reason) ? reason.GetString() ?? "" : "");
                break;
            case "error":
                ledger.RecordError();
                break;
            case "opponent_disconnected":
                ledger.RecordDeparture();
                break;
        }
    }
}

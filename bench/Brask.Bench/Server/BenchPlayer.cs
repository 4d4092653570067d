using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace BraskGame.Bench;

/// <summary>One simulated player: a guest account, a socket, and a card about every interval once its match runs.</summary>
internal sealed class BenchPlayer(RelayLedger ledger)
{
    private readonly ClientWebSocket socket = new();
    private readonly TaskCompletionSource<JsonElement> matchFound = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource greeted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task receiving = Task.CompletedTask;

    public string Id { get; private set; } = "";
    public string Token { get; private set; } = "";
    public Task<JsonElement> MatchFound => matchFound.Task;
    public Task Greeted => greeted.Task;

    public async Task SignUpAsync(HttpClient http, int index)
    {
        using var response = await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = $"Bench{index}" });
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Token = body.RootElement.GetProperty("token").GetString()!;
        Id = body.RootElement.GetProperty("player").GetProperty("id").GetString()!;
    }

    public async Task ConnectAsync(Uri server)
    {
        await socket.ConnectAsync(new Uri($"ws://{server.Authority}/ws?token={Uri.EscapeDataString(Token)}"), CancellationToken.None);
        receiving = Task.Run(ReceiveAsync);
    }

    public async Task JoinAsync(HttpClient http)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/matchmaking/join") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", Token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>Plays the first card of its hand in its own half every interval until <paramref name="stopAt"/>, starting at a random offset.</summary>
    public async Task PlayAsync(DateTimeOffset stopAt, int intervalMs, Random random)
    {
        var match = MatchFound.Result;
        bool first = match.GetProperty("side").GetString() == "player1";
        long startAt = match.GetProperty("startAt").GetInt64();
        // A real client's clock estimate trails the server's by the transit time; a few ms stand in for it.
        long wait = startAt - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 5 + random.Next(intervalMs);
        if (wait > 0) await Task.Delay((int)wait);
        int clientSeq = 0;
        var hand = new BraskGame.Server.CardHand();
        var next = DateTimeOffset.UtcNow;
        while (DateTimeOffset.UtcNow < stopAt && socket.State == WebSocketState.Open)
        {
            clientSeq++;
            float x = (float)(random.NextDouble() * 8 - 4);
            float z = first ? -5f : 5f;
            string card = hand.Cards[0];
            hand.Cycle(card);
            string json = $"{{\"type\":\"play_card\",\"clientSeq\":{clientSeq},\"card\":\"{card}\",\"x\":{x.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"z\":{z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}";
            ledger.RecordSend(Id, clientSeq);
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
                ledger.RecordError();
                return;
            }
            next = next.AddMilliseconds(intervalMs);
            var delay = next - DateTimeOffset.UtcNow;
            if (delay > TimeSpan.Zero) await Task.Delay(delay);
        }
    }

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
    }

    private void Handle(ReadOnlyMemory<byte> json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        switch (root.GetProperty("type").GetString())
        {
            case "play_card":
                ledger.RecordReceipt(root.GetProperty("playerId").GetString()!, root.GetProperty("clientSeq").GetInt32());
                break;
            case "auth_ok":
                greeted.TrySetResult();
                break;
            case "match_found":
                matchFound.TrySetResult(root.Clone());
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

using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using BraskGame.Server;

namespace BraskGame.Bench;

/// <summary>
/// The delay from a tap to the unit on both screens, on loopback: a server in this process and two
/// players on sockets. For each play, a screen can put the unit on the field once it holds the relay,
/// holds a horizon at or past the play's tick, and its clock (the server's) has reached that tick; the
/// figure is the later of the two screens, from the moment the play was sent. Options: --plays N (default 30).
/// </summary>
public static class TapDelayBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        int plays = args.Length > 1 && args[0] == "--plays" && int.TryParse(args[1], out int n) && n > 0 ? n : 30;
        string folder = Directory.CreateTempSubdirectory("brask-tap-bench-").FullName;
        var app = ServerApp.Build(["--Brask:ListenUrl=http://127.0.0.1:0", $"--Brask:DatabasePath={Path.Combine(folder, "bench.db")}",
            "--Brask:StartDelaySeconds=1", "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=10", "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        try
        {
            var server = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            using var http = new HttpClient { BaseAddress = server };
            var one = await Screen.JoinAsync(http, server, "Tapper");
            var two = await Screen.JoinAsync(http, server, "Watcher");
            long startAt = await one.MatchStartAsync();
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, startAt - Now() + 50)));
            var delays = new List<double>();
            string[] cards = ["Infantry", "Sniper", "Tank", "Helicopter", "ArmoredVehicle", "Drone", "AirDefense", "MissileStrike"];
            var hand = new List<string>(cards[..4]);
            var queue = new Queue<string>(cards[4..]);
            for (int i = 1; i <= plays; i++)
            {
                string card = hand[0];
                hand.RemoveAt(0);
                queue.Enqueue(card);
                hand.Insert(0, queue.Dequeue());
                long sent = Now();
                await one.SendAsync($"{{\"type\":\"play_card\",\"clientSeq\":{i},\"card\":\"{card}\",\"x\":0,\"z\":-4}}");
                var first = await one.UnitAsync(i, startAt);
                var second = await two.UnitAsync(i, startAt);
                delays.Add(Math.Max(first, second) - sent);
                // Energy for the dearest card (6) comes back at 10 a second in this run.
                await Task.Delay(700);
            }
            delays.Sort();
            Console.WriteLine($"plays: {plays}, input delay {MatchRules.DefaultInputDelayTicks} ticks, horizon every 4 ticks");
            Console.WriteLine($"tap to unit on both screens: median {delays[plays / 2]:F0} ms, p95 {delays[(int)(plays * 0.95)]:F0} ms, max {delays[^1]:F0} ms");
            return 0;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>One player's socket: the relays and horizons it has received, with the time each came.</summary>
    private sealed class Screen(ClientWebSocket socket)
    {
        private readonly List<(long At, JsonElement Message)> received = [];

        public static async Task<Screen> JoinAsync(HttpClient http, Uri server, string name)
        {
            var guest = await (await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = name })).Content.ReadFromJsonAsync<JsonElement>();
            string token = guest.GetProperty("token").GetString()!;
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri($"ws://{server.Authority}/ws?token={token}"), CancellationToken.None);
            var screen = new Screen(socket);
            _ = screen.ReceiveAsync();
            using var join = new HttpRequestMessage(HttpMethod.Post, "/api/v1/matchmaking/join") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            join.Headers.Authorization = new("Bearer", token);
            (await http.SendAsync(join)).EnsureSuccessStatusCode();
            return screen;
        }

        public Task SendAsync(string text) => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        public async Task<long> MatchStartAsync()
        {
            while (true)
            {
                lock (received)
                    foreach (var (_, message) in received)
                        if (message.GetProperty("type").GetString() == "match_found") return message.GetProperty("startAt").GetInt64();
                await Task.Delay(5);
            }
        }

        /// <summary>When this screen could show play number <paramref name="seq"/>: relay, horizon and clock all there.</summary>
        public async Task<long> UnitAsync(int seq, long startAt)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (true)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"play {seq} never reached the field");
                long? relayedAt = null, tick = null, horizonAt = null;
                lock (received)
                {
                    foreach (var (at, message) in received)
                    {
                        string type = message.GetProperty("type").GetString()!;
                        if (type == "play_card" && message.GetProperty("serverSeq").GetInt32() == seq)
                        {
                            relayedAt = at;
                            tick = message.GetProperty("tick").GetInt64();
                        }
                        if (tick is { } t && horizonAt is null && message.TryGetProperty("horizon", out var h) && h.GetInt64() >= t) horizonAt = at;
                    }
                }
                if (relayedAt is { } r && tick is { } stamped && horizonAt is { } hz)
                    return Math.Max(Math.Max(r, hz), startAt + stamped * 1000 / BraskMatchRules.TicksPerSecond);
                await Task.Delay(1);
            }
        }

        private async Task ReceiveAsync()
        {
            var buffer = new byte[64 * 1024];
            while (socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close) return;
                var message = JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
                lock (received) received.Add((Now(), message));
            }
        }
    }
}

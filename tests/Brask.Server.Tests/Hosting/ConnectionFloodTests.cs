using System.Net;
using System.Net.Sockets;

namespace BraskGame.Server.Tests;

public sealed class ConnectionFloodTests
{
    private const int DescriptorLimit = 512;
    private const int FloodConnections = 700;

    [Theory]
    [InlineData("")]
    [InlineData("POST /api/v1/auth/guest HTTP/1.1\r\nHost: test\r\n")]
    public async Task Idle_and_half_sent_connections_are_closed_after_their_timeout(string sent)
    {
        await using var server = await TestServer.StartAsync("--Brask:IdleConnectionSeconds=1", "--Brask:RequestHeadersTimeoutSeconds=1");
        using var raw = await RawHttp.ConnectAsync(server.BaseUri);

        if (sent.Length > 0) await raw.SendAsync(sent);

        Assert.Contains(await raw.StatusAsync(TimeSpan.FromSeconds(5)), new[] { 0, 408 });
    }

    [Fact]
    public async Task A_flood_past_the_descriptor_limit_is_refused_while_connected_players_keep_playing()
    {
        await using var server = await ServerProcess.StartAsync(DescriptorLimit, "--Brask:StartDelaySeconds=0.3", "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=10",
            // The whole flood comes from this host: its share must not stop it before the budget does.
            $"--Brask:MaxConnectionsPerAddress={FloodConnections * 2}");
        using var api = new ApiClient(new HttpClient { BaseAddress = server.BaseUri });
        var (one, two) = await PairAsync(api, server.BaseUri);
        long memoryBefore = server.ResidentBytes();

        var flood = new List<TcpClient>();
        try
        {
            for (int i = 0; i < FloodConnections; i++)
            {
                var client = new TcpClient();
                flood.Add(client);
                try
                {
                    await client.ConnectAsync(IPAddress.Loopback, server.BaseUri.Port);
                }
                catch (SocketException)
                {
                    // Refused at once: what a flood past the budget should meet.
                }
            }
            await Task.Delay(1000);

            bool newcomerRefused = await IsClosedByServerAsync(server.BaseUri);
            await one.Socket.PlayAsync(1, "Infantry", 0f, -3f);
            var relayed = await two.Socket.NextAsync("play_card");
            await one.Socket.NextAsync("play_card");
            await two.Socket.PlayAsync(1, "Sniper", 0f, 3f);
            var answered = await one.Socket.NextAsync("play_card");

            Assert.False(server.HasExited, string.Join("\n", server.Output.TakeLast(20)));
            Assert.True(newcomerRefused);
            Assert.Equal(("Infantry", "Sniper"), (relayed.Str("card"), answered.Str("card")));
            Assert.InRange(server.ResidentBytes() - memoryBefore, long.MinValue, 200L * 1024 * 1024);
        }
        finally
        {
            foreach (var client in flood) client.Dispose();
        }
        await Task.Delay(500);

        await api.GuestAsync("After the flood");
        Assert.InRange(server.Output.Count(line => line.Contains("Refusing connections")), 1, 2);
        await one.Socket.DisposeAsync();
        await two.Socket.DisposeAsync();
    }

    private static async Task<(Contender One, Contender Two)> PairAsync(ApiClient api, Uri server)
    {
        var contenders = new List<Contender>();
        foreach (string name in new[] { "Alpha", "Bravo" })
        {
            var guest = await api.GuestAsync(name);
            var socket = await SocketClient.ConnectAsync(server, guest.Token);
            await socket.NextAsync("auth_ok");
            await api.PostAsync("/matchmaking/join", "{}", guest.Token);
            contenders.Add(new Contender(guest, socket, default));
        }
        var found = await contenders[0].Socket.NextAsync("match_found");
        await contenders[1].Socket.NextAsync("match_found");
        await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, found.Long("startAt") - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 30)));
        return (contenders[0], contenders[1]);
    }

    /// <summary>True when a new connection is closed by the server before it sends anything.</summary>
    private static async Task<bool> IsClosedByServerAsync(Uri server)
    {
        using var client = new TcpClient();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, server.Port);
            return await client.GetStream().ReadAsync(new byte[1], wait.Token) == 0;
        }
        catch (Exception exception) when (exception is IOException or SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}

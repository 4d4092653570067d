using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace BraskGame.Server.Tests;

/// <summary>One client address cannot hold more than its share of the connections.</summary>
public sealed class AddressShareTests
{
    private const int Share = 20;
    private static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task A_flood_from_one_address_is_held_to_its_share_and_another_address_is_served()
    {
        await using var server = await TestServer.StartAsync($"--Brask:MaxConnectionsPerAddress={Share}");
        var flood = new List<TcpClient>();
        try
        {
            // Reopened as fast as the server closes them, as a flooding client does.
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < 60; i++) flood.Add(await LoopbackClients.ConnectFromAsync(Flooder, server.BaseUri));
                await Task.Delay(200);
            }
            int held = (await Task.WhenAll(flood.Select(LoopbackClients.IsClosedByServerAsync))).Count(closed => !closed);

            var guest = await server.Api.GuestAsync("Neighbour");
            await server.Api.MeAsync(guest.Token);
            await using var socket = await server.ConnectAsync(guest.Token);
            await socket.NextAsync("auth_ok");

            Assert.Equal(Share, held);
        }
        finally
        {
            foreach (var client in flood) client.Dispose();
        }
        await Task.Delay(300);
        using var again = await LoopbackClients.ConnectFromAsync(Flooder, server.BaseUri);
        Assert.False(await LoopbackClients.IsClosedByServerAsync(again));
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::99", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("203.0.113.7", "203.0.113.8", false)]
    public async Task Behind_a_local_proxy_the_share_is_held_by_the_forwarded_address(string flooder, string other, bool otherShares)
    {
        const int ProxyShare = 4;
        await using var server = await TestServer.StartAsync($"--Brask:MaxConnectionsPerAddress={ProxyShare}", "--Brask:TrustForwardedFor=true");
        var guests = new List<Guest>();
        for (int i = 0; i <= ProxyShare; i++) guests.Add(await server.Api.GuestAsync($"Player{i}"));
        var sockets = new List<SocketClient>();
        try
        {
            for (int i = 0; i < ProxyShare; i++) sockets.Add(await ConnectForwardedAsync(server, guests[i].Token, flooder));
            int refusal = await RefusedStatusAsync(server, guests[ProxyShare].Token, other);

            Assert.Equal(otherShares ? 429 : 0, refusal);
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    private static Task<SocketClient> ConnectForwardedAsync(TestServer server, string token, string forwardedFor) =>
        SocketClient.ConnectAsync(server.BaseUri, token, options => options.SetRequestHeader("X-Forwarded-For", forwardedFor));

    /// <summary>The status of a refused socket, or 0 when it was accepted.</summary>
    private static async Task<int> RefusedStatusAsync(TestServer server, string token, string forwardedFor)
    {
        try
        {
            await using var socket = await SocketClient.ConnectAsync(server.BaseUri, token, options =>
            {
                options.SetRequestHeader("X-Forwarded-For", forwardedFor);
                options.CollectHttpResponseDetails = true;
            });
            await socket.NextAsync("auth_ok");
            return 0;
        }
        catch (WebSocketException exception)
        {
            return exception.Data.Contains("status") ? (int)exception.Data["status"]! : StatusOf(exception);
        }
    }

    private static int StatusOf(WebSocketException exception) =>
        exception.Message.Contains("'429'", StringComparison.Ordinal) ? 429 : -1;
}

using System.Net;
using System.Net.WebSockets;

namespace BraskGame.Server.Tests;

public sealed class TokenTests
{
    [Fact]
    public async Task Logout_closes_the_socket_opened_with_that_token_and_only_that_one()
    {
        await using var server = await TestServer.StartAsync();
        var guest = await server.Api.GuestAsync("Leaver");
        await server.Api.PostAsync("/auth/upgrade", new { email = "leaver@example.com", password = "long enough" }, guest.Token);
        string second = (await server.Api.PostAsync("/auth/login", new { email = "leaver@example.com", password = "long enough" })).Body.Str("token");
        await using var socket = await server.ConnectAsync(guest.Token);
        await socket.NextAsync("auth_ok");

        await server.Api.PostAsync("/auth/logout", "{}", second);
        await Task.Delay(300);
        bool openAfterOtherLogout = socket.IsOpen;
        await server.Api.PostAsync("/auth/logout", "{}", guest.Token);
        await socket.WaitClosedAsync();

        Assert.True(openAfterOtherLogout);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
        Assert.Equal(401, await SocketClient.RefusedStatusAsync(server.BaseUri, guest.Token));
    }

    [Fact]
    public async Task A_player_signed_out_mid_match_can_no_longer_play_and_the_rival_is_told()
    {
        await using var server = await TestServer.StartAsync();
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await server.Api.PostAsync("/auth/logout", "{}", one.Token);
        await one.Socket.WaitClosedAsync();
        await two.Socket.NextAsync("opponent_disconnected");

        Assert.False(one.Socket.IsOpen);
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_token_expires_after_its_lifetime_without_use_and_each_use_renews_it()
    {
        // A lifetime of three seconds.
        await using var server = await TestServer.StartAsync("--Brask:TokenLifetimeDays=0.0000347223");
        var guest = await server.Api.GuestAsync();

        await Task.Delay(1500);
        var renewed = await server.Api.GetAsync("/me", guest.Token);
        await Task.Delay(2000);
        var pastFirstLifetime = await server.Api.GetAsync("/me", guest.Token);
        await Task.Delay(3300);
        var unused = await server.Api.GetAsync("/me", guest.Token);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (renewed.Status, pastFirstLifetime.Status));
        Assert.Equal(HttpStatusCode.Unauthorized, unused.Status);
        Assert.Equal(401, await SocketClient.RefusedStatusAsync(server.BaseUri, guest.Token));
    }

    [Fact]
    public void Tokens_live_thirty_days_by_default()
    {
        Assert.Equal(TimeSpan.FromDays(30).TotalMilliseconds, new ServerSettings().TokenLifetimeMs);
    }
}

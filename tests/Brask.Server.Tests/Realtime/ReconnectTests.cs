namespace BraskGame.Server.Tests;

public sealed class ReconnectTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync("--Brask:ReconnectGraceSeconds=3", "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=10");

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_player_back_within_the_grace_gets_every_missed_play_once_through_match_sync()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);
        await one.Socket.PlayAsync(1, "Infantry", 0f, -3f);
        int lastSeen = (await two.Socket.NextAsync("play_card")).Int("serverSeq");

        two.Socket.Drop();
        await one.Socket.NextAsync("opponent_disconnected");
        await Task.Delay(400);
        await one.Socket.PlayAsync(2, "Sniper", 1f, -3f);
        await Task.Delay(400);
        await one.Socket.PlayAsync(3, "Tank", 2f, -3f);
        await one.Socket.NextAsync("play_card");
        await one.Socket.NextAsync("play_card");
        await one.Socket.NextAsync("play_card");
        await using var back = await server.ConnectAsync(two.Token);
        var greeting = await back.NextAsync("auth_ok");
        await one.Socket.NextAsync("opponent_reconnected");
        await back.SendAsync(new { type = "sync_request", afterSeq = lastSeen });
        var sync = await back.NextAsync("match_sync");

        var matchmaking = greeting.GetProperty("matchmaking");
        Assert.Equal("matched", matchmaking.Str("status"));
        Assert.Equal((one.MatchId, "player2"), (matchmaking.GetProperty("match").Str("matchId"), matchmaking.GetProperty("match").Str("side")));
        Assert.Equal((one.MatchId, "player2", 3), (sync.Str("matchId"), sync.Str("side"), sync.Int("serverSeq")));
        Assert.Equal("Alpha", sync.GetProperty("opponent").Str("displayName"));
        var events = sync.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal([2, 3], events.Select(play => play.Int("serverSeq")));
        Assert.Equal([1f, 2f], events.Select(play => play.Float("x")));
        Assert.All(events, play => Assert.Equal(("play_card", one.Id), (play.Str("type"), play.Str("playerId"))));
        Assert.Equal(["Sniper", "Tank"], events.Select(play => play.Str("card")));
        Assert.Empty(await back.AllOfTypeAsync("play_card", TimeSpan.FromMilliseconds(100)));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_socket_replaced_by_a_newer_one_of_the_same_player_is_closed_saying_it_was_signed_in_elsewhere()
    {
        var guest = await server.Api.GuestAsync();
        await using var first = await server.ConnectAsync(guest.Token);
        await first.NextAsync("auth_ok");

        await using var second = await server.ConnectAsync(guest.Token);
        await second.NextAsync("auth_ok");
        await first.WaitClosedAsync();

        Assert.Equal((System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "signed in elsewhere"), (first.CloseStatus, first.CloseDescription));
        Assert.True(second.IsOpen);
    }

    [Fact]
    public async Task A_player_who_never_returns_loses_by_forfeit()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        two.Socket.Drop();
        await one.Socket.NextAsync("opponent_disconnected");
        var finished = await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(8));

        Assert.Equal(("player1", "forfeit"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.Equal(25, finished.GetProperty("reward").Int("trophies"));
        var history = await server.Api.GetAsync("/matches/history", two.Token);
        var row = history.Body.GetProperty("matches")[0];
        Assert.Equal((one.MatchId, one.Id, "forfeit"), (row.Str("id"), row.Str("winner_id"), row.Str("status")));
        Assert.Equal(1, (await server.Api.MeAsync(two.Token)).Int("losses"));
        Assert.Equal("idle", (await server.Api.GetAsync("/matchmaking/status", two.Token)).Body.Str("status"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_player_who_missed_the_end_hears_of_it_on_return()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        two.Socket.Drop();
        await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(8));
        await using var back = await server.ConnectAsync(two.Token);
        var greeting = await back.NextAsync("auth_ok");
        var missed = await back.NextAsync("match_finished");

        Assert.Equal("idle", greeting.GetProperty("matchmaking").Str("status"));
        Assert.Equal((one.MatchId, "player1"), (missed.Str("matchId"), missed.Str("winnerSide")));
        Assert.Equal(1, missed.GetProperty("reward").Int("losses"));
        await MatchSetup.DisposeAsync(one, two);
    }
}

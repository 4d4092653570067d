using System.Net;

namespace BraskGame.Server.Tests;

public sealed class MatchmakingTests
{
    [Fact]
    public async Task Join_status_and_leave_walk_a_lone_player_through_the_queue()
    {
        await using var server = await TestServer.StartAsync();
        var guest = await server.Api.GuestAsync();

        var joined = await server.Api.PostAsync("/matchmaking/join", "{}", guest.Token);
        var waiting = await server.Api.GetAsync("/matchmaking/status", guest.Token);
        var left = await server.Api.PostAsync("/matchmaking/leave", "{}", guest.Token);
        var idle = await server.Api.GetAsync("/matchmaking/status", guest.Token);

        Assert.Equal(("searching", true), (joined.Body.Str("status"), joined.Body.Long("queuedAt") > 0));
        Assert.Equal("searching", waiting.Body.Str("status"));
        Assert.False(waiting.Body.Has("match"));
        Assert.Equal(HttpStatusCode.OK, left.Status);
        Assert.Equal("idle", idle.Body.Str("status"));
    }

    [Fact]
    public async Task A_join_that_finds_a_partner_is_matched_at_once_and_both_see_the_match()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Api.GuestAsync("First");
        var second = await server.Api.GuestAsync("Second");
        await server.Api.PostAsync("/matchmaking/join", "{}", first.Token);

        var joined = await server.Api.PostAsync("/matchmaking/join", "{}", second.Token);
        var status = await server.Api.GetAsync("/matchmaking/status", first.Token);
        var joinAgain = await server.Api.PostAsync("/matchmaking/join", "{}", first.Token);
        var leaveRefused = await server.Api.PostAsync("/matchmaking/leave", "{}", first.Token);

        Assert.Equal("matched", joined.Body.Str("status"));
        var secondView = joined.Body.GetProperty("match");
        var firstView = status.Body.GetProperty("match");
        Assert.Equal("matched", status.Body.Str("status"));
        Assert.Equal(secondView.Str("matchId"), firstView.Str("matchId"));
        Assert.Equal(("player2", "player1"), (secondView.Str("side"), firstView.Str("side")));
        Assert.Equal((first.Id, second.Id), (secondView.Str("player1Id"), secondView.Str("player2Id")));
        Assert.Equal("First", secondView.GetProperty("opponent").Str("displayName"));
        Assert.True(secondView.Long("startAt") > secondView.Long("serverTime"));
        Assert.Equal(5f, secondView.Float("yourElixir"));
        Assert.Equal(firstView.Str("matchId"), joinAgain.Body.GetProperty("match").Str("matchId"));
        Assert.Equal("matched", leaveRefused.Body.Str("status"));
    }

    [Fact]
    public async Task Players_far_apart_in_trophies_wait_until_the_window_has_widened()
    {
        await using var server = await TestServer.StartAsync("--Brask:MatchmakingBaseWindow=100", "--Brask:MatchmakingWindowGrowthPerSecond=1000");
        var low = await server.Api.GuestAsync("Low");
        var high = await server.Api.GuestAsync("High");
        server.Execute("UPDATE players SET trophies = 1000 WHERE id = @id", ("@id", high.Id));
        await server.Api.PostAsync("/matchmaking/join", "{}", low.Token);

        var joined = await server.Api.PostAsync("/matchmaking/join", "{}", high.Token);
        string status = "";
        for (int poll = 0; poll < 40 && status != "matched"; poll++)
        {
            await Task.Delay(100);
            status = (await server.Api.GetAsync("/matchmaking/status", high.Token)).Body.Str("status");
        }

        Assert.Equal("searching", joined.Body.Str("status"));
        Assert.Equal("matched", status);
    }

    [Fact]
    public async Task The_nearest_player_in_trophies_is_chosen()
    {
        await using var server = await TestServer.StartAsync("--Brask:MatchmakingBaseWindow=100", "--Brask:MatchmakingWindowGrowthPerSecond=0");
        var far = await server.Api.GuestAsync("Far");
        var near = await server.Api.GuestAsync("Near");
        var joiner = await server.Api.GuestAsync("Joiner");
        server.Execute("UPDATE players SET trophies = 400 WHERE id = @id", ("@id", far.Id));
        server.Execute("UPDATE players SET trophies = 120 WHERE id = @id", ("@id", near.Id));
        server.Execute("UPDATE players SET trophies = 100 WHERE id = @id", ("@id", joiner.Id));
        await server.Api.PostAsync("/matchmaking/join", "{}", far.Token);
        await server.Api.PostAsync("/matchmaking/join", "{}", near.Token);
        Assert.Equal("searching", (await server.Api.GetAsync("/matchmaking/status", near.Token)).Body.Str("status"));

        var joined = await server.Api.PostAsync("/matchmaking/join", "{}", joiner.Token);

        Assert.Equal(near.Id, joined.Body.GetProperty("match").GetProperty("opponent").Str("id"));
        Assert.Equal("searching", (await server.Api.GetAsync("/matchmaking/status", far.Token)).Body.Str("status"));
    }
}

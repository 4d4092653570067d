using System.Net;

namespace BraskGame.Server.Tests;

public sealed class MatchResultTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync("--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=5");

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Agreeing_reports_decide_and_book_the_rewards()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        server.Execute("UPDATE players SET trophies = 5 WHERE id = @id", ("@id", two.Id));
        await MatchSetup.WaitForStartAsync(one);

        var (won, lost) = await MatchSetup.ReportAsync(one, "player1", two, "player1");

        Assert.Equal(("player1", "finished"), (won.Str("winnerSide"), won.Str("status")));
        var winReward = won.GetProperty("reward");
        Assert.Equal((25, 100, 80, 3, 1, 0), (winReward.Int("trophies"), winReward.Int("gold"), winReward.Int("xp"), winReward.Int("cardCopies"), winReward.Int("wins"), winReward.Int("losses")));
        var lossReward = lost.GetProperty("reward");
        Assert.Equal((-5, 25, 25, 1, 1), (lossReward.Int("trophies"), lossReward.Int("gold"), lossReward.Int("xp"), lossReward.Int("cardCopies"), lossReward.Int("losses")));
        var winner = await server.Api.MeAsync(one.Token);
        var loser = await server.Api.MeAsync(two.Token);
        Assert.Equal((25, 600, 80, 1), (winner.Int("trophies"), winner.Int("gold"), winner.Int("xp"), winner.Int("wins")));
        Assert.Equal((0, 525, 25, 1), (loser.Int("trophies"), loser.Int("gold"), loser.Int("xp"), loser.Int("losses")));
        Assert.Equal(5 + 3, winner.Card(winReward.Str("rewardCard")).Int("copies"));
        Assert.Equal(5 + 1, loser.Card(lossReward.Str("rewardCard")).Int("copies"));
        Assert.Equal(600, won.GetProperty("player").Int("gold"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task Contradicting_reports_make_a_disputed_draw()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        var (first, second) = await MatchSetup.ReportAsync(one, "player1", two, "player2");

        Assert.All(new[] { first, second }, finished => Assert.Equal(("draw", "disputed"), (finished.Str("winnerSide"), finished.Str("status"))));
        Assert.Equal((2, 50, 40, 1), (first.GetProperty("reward").Int("cardCopies"), first.GetProperty("reward").Int("gold"), first.GetProperty("reward").Int("xp"), first.GetProperty("reward").Int("draws")));
        var row = (await server.Api.GetAsync("/matches/history", one.Token)).Body.GetProperty("matches")[0];
        Assert.Equal(("", "disputed"), (row.Str("winner_id"), row.Str("status")));
        Assert.Equal(1, (await server.Api.MeAsync(two.Token)).Int("draws"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_lone_early_report_does_not_stand_while_the_rival_is_connected_and_silent()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        var early = await two.Socket.AllOfTypeAsync("match_finished", TimeSpan.FromSeconds(3));
        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        var finished = await one.Socket.NextAsync("match_finished");

        Assert.Empty(early);
        Assert.Equal(("draw", "disputed"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.Equal(0, (await server.Api.MeAsync(one.Token)).Int("trophies"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_lone_report_stands_once_the_rival_is_away_past_the_grace()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        one.Socket.Drop();
        var finished = await two.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(6));

        Assert.Equal(("player2", "unconfirmed"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.Equal(1, (await server.Api.MeAsync(two.Token)).Int("wins"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_rival_still_playing_holds_off_a_lone_report_until_it_contradicts()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        string[] hand = ["Infantry", "Sniper", "Tank"];
        for (int i = 1; i <= 3; i++)
        {
            await Task.Delay(600);
            await one.Socket.PlayAsync(i, hand[i - 1], 0f, -2f);
            await one.Socket.NextAsync("play_card");
        }
        var (first, _) = await MatchSetup.ReportAsync(one, "player1", two, "player2");

        Assert.Equal(("draw", "disputed"), (first.Str("winnerSide"), first.Str("status")));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_reported_player_can_play_no_more_and_cannot_report_twice()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        await one.Socket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        await one.Socket.PlayAsync(1, "Infantry", 0f, -2f);

        Assert.Equal("result already reported", (await one.Socket.NextAsync("error")).Str("error"));
        Assert.Equal("result already reported", (await one.Socket.NextAsync("play_rejected")).Str("reason"));
        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        var finished = await two.Socket.NextAsync("match_finished");
        Assert.Equal(("player1", "finished"), (finished.Str("winnerSide"), finished.Str("status")));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task An_agreed_draw_leaves_winner_id_blank_and_history_lists_newest_first()
    {
        var first = await server.Api.GuestAsync("Histo");
        var second = await server.Api.GuestAsync("Rival");
        var (a1, b1) = await MatchSetup.PairAsync(server, first, second);
        await MatchSetup.WaitForStartAsync(a1);
        await MatchSetup.ReportAsync(a1, "draw", b1, "draw");
        await MatchSetup.DisposeAsync(a1, b1);
        var (a2, b2) = await MatchSetup.PairAsync(server, second, first);
        await MatchSetup.WaitForStartAsync(a2);
        await MatchSetup.ReportAsync(a2, "player2", b2, "player2");

        var history = await server.Api.GetAsync("/matches/history", first.Token);

        Assert.Equal(HttpStatusCode.OK, history.Status);
        var rows = history.Body.GetProperty("matches").EnumerateArray().ToList();
        Assert.Equal([a2.MatchId, a1.MatchId], rows.Select(row => row.Str("id")));
        Assert.Equal((first.Id, "finished"), (rows[0].Str("winner_id"), rows[0].Str("status")));
        Assert.Equal(("", "finished"), (rows[1].Str("winner_id"), rows[1].Str("status")));
        Assert.Equal((first.Id, "Histo", second.Id, "Rival"), (rows[1].Str("player1_id"), rows[1].Str("player1_name"), rows[1].Str("player2_id"), rows[1].Str("player2_name")));
        Assert.True(DateTimeOffset.TryParse(rows[0].Str("started_at"), out var started));
        Assert.True(DateTimeOffset.TryParse(rows[0].Str("ended_at"), out var ended));
        Assert.True(ended >= started);
        await MatchSetup.DisposeAsync(a2, b2);
    }

    [Fact]
    public async Task A_win_over_the_threshold_levels_up_with_gems()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        server.Execute("UPDATE players SET xp = 240 WHERE id = @id", ("@id", one.Id));
        await MatchSetup.WaitForStartAsync(one);

        var (won, _) = await MatchSetup.ReportAsync(one, "player1", two, "player1");

        var reward = won.GetProperty("reward");
        Assert.Equal((1, 5), (reward.Int("level"), reward.Int("gems")));
        var me = await server.Api.MeAsync(one.Token);
        Assert.Equal((2, 70, 55), (me.Int("level"), me.Int("xp"), me.Int("gems")));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_forfeit_ends_the_match_at_once_as_the_rivals_win_even_before_the_start(bool afterStart)
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        if (afterStart) await MatchSetup.WaitForStartAsync(one);

        await two.Socket.SendAsync(new { type = "forfeit" });
        var won = await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(3));
        var lost = await two.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(3));

        Assert.Equal(("player1", "forfeit"), (won.Str("winnerSide"), won.Str("status")));
        Assert.Equal(("player1", "forfeit"), (lost.Str("winnerSide"), lost.Str("status")));
        Assert.Equal((25, 3), (won.GetProperty("reward").Int("trophies"), won.GetProperty("reward").Int("cardCopies")));
        Assert.Equal(1, (await server.Api.MeAsync(two.Token)).Int("losses"));
        var row = (await server.Api.GetAsync("/matches/history", one.Token)).Body.GetProperty("matches")[0];
        Assert.Equal((one.Id, "forfeit"), (row.Str("winner_id"), row.Str("status")));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_forfeit_after_the_match_is_decided_gets_the_decision_again()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);
        await MatchSetup.ReportAsync(one, "player2", two, "player2");

        await one.Socket.SendAsync(new { type = "forfeit" });
        var again = await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(3));

        Assert.Equal(("player2", "finished"), (again.Str("winnerSide"), again.Str("status")));
        Assert.Equal(1, (await server.Api.MeAsync(one.Token)).Int("losses"));
        await MatchSetup.DisposeAsync(one, two);
    }
}

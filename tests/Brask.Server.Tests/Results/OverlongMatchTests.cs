namespace BraskGame.Server.Tests;

public sealed class OverlongMatchTests
{
    [Fact]
    public async Task A_match_past_its_last_possible_end_without_reports_expires_as_a_draw()
    {
        await using var server = await TestServer.StartAsync(
            "--Brask:TestBattleRules=true", "--Brask:MatchSeconds=1", "--Brask:OvertimeSeconds=0.5", "--Brask:DoubleEnergySeconds=0.5", "--Brask:MatchOverrunSeconds=2");
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);
        await Task.Delay(1600);

        await one.Socket.PlayAsync(1, "Infantry", 0f, -2f);
        var late = await one.Socket.NextAsync("play_rejected");
        var finished = await two.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(6));

        Assert.Equal("match time is over", late.Str("reason"));
        Assert.Equal(("draw", "expired"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.Equal(1, (await server.Api.MeAsync(one.Token)).Int("draws"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_lone_report_against_a_connected_rival_stands_at_the_last_possible_end()
    {
        await using var server = await TestServer.StartAsync(
            "--Brask:TestBattleRules=true", "--Brask:MatchSeconds=1", "--Brask:OvertimeSeconds=0.5", "--Brask:DoubleEnergySeconds=0.5", "--Brask:MatchOverrunSeconds=0.5");
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        var finished = await two.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(6));

        Assert.Equal(("player1", "unconfirmed"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - one.StartAt, 2000, 6000);
        await MatchSetup.DisposeAsync(one, two);
    }
}

namespace BraskGame.Server.Tests;

public sealed class LeaderboardTests
{
    [Fact]
    public async Task The_leaderboard_ranks_by_trophies_then_wins()
    {
        await using var server = await TestServer.StartAsync("--Brask:LeaderboardSize=3");
        var fewWins = await server.Api.GuestAsync("FewWins");
        var manyWins = await server.Api.GuestAsync("ManyWins");
        var top = await server.Api.GuestAsync("Top");
        var bottom = await server.Api.GuestAsync("Bottom");
        await server.Api.PostAsync("/profile", new { countryCode = "IT", countryName = "Italy", regionName = "Lazio", cityName = "Rome" }, top.Token);
        server.Execute("UPDATE players SET trophies = 100, wins = 1 WHERE id = @id", ("@id", fewWins.Id));
        server.Execute("UPDATE players SET trophies = 100, wins = 5 WHERE id = @id", ("@id", manyWins.Id));
        server.Execute("UPDATE players SET trophies = 200, wins = 0 WHERE id = @id", ("@id", top.Id));
        server.Execute("UPDATE players SET trophies = 10 WHERE id = @id", ("@id", bottom.Id));

        var board = await server.Api.GetAsync("/leaderboard", bottom.Token);

        var rows = board.Body.GetProperty("players").EnumerateArray().ToList();
        Assert.Equal(["Top", "ManyWins", "FewWins"], rows.Select(row => row.Str("displayName")));
        Assert.Equal((top.Id, 200, "IT", "Italy", "Lazio"), (rows[0].Str("id"), rows[0].Int("trophies"), rows[0].Str("countryCode"), rows[0].Str("countryName"), rows[0].Str("regionName")));
        Assert.False(rows[0].Has("cityName"));
        Assert.Equal((5, 0, 0, 1), (rows[1].Int("wins"), rows[1].Int("losses"), rows[1].Int("draws"), rows[1].Int("level")));
    }

    [Fact]
    public async Task A_won_match_moves_the_winner_up()
    {
        await using var server = await TestServer.StartAsync();
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await MatchSetup.ReportAsync(one, "player2", two, "player2");
        var board = await server.Api.GetAsync("/leaderboard", one.Token);

        var rows = board.Body.GetProperty("players").EnumerateArray().ToList();
        Assert.Equal((two.Id, 25), (rows[0].Str("id"), rows[0].Int("trophies")));
        Assert.Equal((one.Id, 0, 1), (rows[1].Str("id"), rows[1].Int("trophies"), rows[1].Int("losses")));
        await MatchSetup.DisposeAsync(one, two);
    }
}

using System.Net;

namespace BraskGame.Server.Tests;

public sealed class SqliteToPostgresCopyTests
{
    [Fact]
    public async Task A_copied_database_serves_the_same_accounts_tokens_cards_and_history()
    {
        await using var sqlite = await TestServer.StartAsync();
        await using var postgres = await TestServer.StartAsync(StoreKind.Postgres);
        var (one, two) = await MatchSetup.PairAsync(sqlite);
        await sqlite.Api.PostAsync("/auth/upgrade", new { email = "Mover@example.com", password = "moving on" }, one.Token);
        await sqlite.Api.PostAsync("/cards/upgrade", new { card = "Drone" }, one.Token);
        await MatchSetup.WaitForStartAsync(one);
        await MatchSetup.ReportAsync(one, "player2", two, "player2");
        await MatchSetup.DisposeAsync(one, two);
        await sqlite.Api.PostAsync("/auth/logout", "{}", two.Token);
        var me = await sqlite.Api.MeAsync(one.Token);
        var history = await sqlite.Api.GetAsync("/matches/history", one.Token);
        var leaderboard = await sqlite.Api.GetAsync("/leaderboard", one.Token);
        await sqlite.StopAsync();

        var (status, output) = Copy(sqlite, postgres);

        Assert.Equal(0, status);
        Assert.Contains("players: 2 rows", output);
        Assert.Equal(me.GetRawText(), (await postgres.Api.MeAsync(one.Token)).GetRawText());
        Assert.Equal(history.Body.GetRawText(), (await postgres.Api.GetAsync("/matches/history", one.Token)).Body.GetRawText());
        Assert.Equal(leaderboard.Body.GetRawText(), (await postgres.Api.GetAsync("/leaderboard", one.Token)).Body.GetRawText());
        Assert.Equal(HttpStatusCode.Unauthorized, (await postgres.Api.GetAsync("/me", two.Token)).Status);
        var login = await postgres.Api.PostAsync("/auth/login", new { email = "MOVER@example.com", password = "moving on" });
        Assert.Equal(one.Id, login.Body.GetProperty("player").Str("id"));
        var taken = await postgres.Api.PostAsync("/auth/upgrade", new { email = "mover@EXAMPLE.com", password = "long enough" },
            (await postgres.Api.GuestAsync()).Token);
        Assert.Equal(HttpStatusCode.Conflict, taken.Status);
    }

    [Fact]
    public async Task A_target_that_already_holds_players_is_refused_and_left_as_it_was()
    {
        await using var sqlite = await TestServer.StartAsync();
        await using var postgres = await TestServer.StartAsync(StoreKind.Postgres);
        await sqlite.Api.GuestAsync("Copied");
        var resident = await postgres.Api.GuestAsync("Resident");
        await sqlite.StopAsync();

        var (status, output) = Copy(sqlite, postgres);

        Assert.Equal(1, status);
        Assert.Contains("already holds players", output);
        var board = (await postgres.Api.GetAsync("/leaderboard", resident.Token)).Body.GetProperty("players");
        Assert.Equal(["Resident"], board.EnumerateArray().Select(row => row.Str("displayName")));
    }

    private static (int Status, string Output) Copy(TestServer from, TestServer into)
    {
        using var output = new StringWriter();
        int status = CopyCommand.Run(
            [$"--Brask:DatabasePath={from.DatabasePath}", $"--Brask:PostgresConnectionString={into.PostgresConnectionString}"],
            output, output);
        return (status, output.ToString());
    }
}

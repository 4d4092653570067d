namespace BraskGame.Server.Tests;

public sealed class RestartTests
{
    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task A_restart_keeps_accounts_tokens_cards_and_history(StoreKind store)
    {
        var server = await TestServer.StartAsync(store);
        try
        {
            var (one, two) = await MatchSetup.PairAsync(server);
            await server.Api.PostAsync("/auth/upgrade", new { email = "keep@example.com", password = "persistent" }, one.Token);
            await server.Api.PostAsync("/cards/upgrade", new { card = "Helicopter" }, one.Token);
            await MatchSetup.WaitForStartAsync(one);
            await MatchSetup.ReportAsync(one, "player1", two, "player1");
            await MatchSetup.DisposeAsync(one, two);
            var before = await server.Api.MeAsync(one.Token);

            server = await server.RestartAsync();

            var after = await server.Api.MeAsync(one.Token);
            Assert.Equal(before.GetRawText(), after.GetRawText());
            Assert.Equal(2, after.Card("Helicopter").Int("level"));
            var login = await server.Api.PostAsync("/auth/login", new { email = "keep@example.com", password = "persistent" });
            Assert.Equal(one.Id, login.Body.GetProperty("player").Str("id"));
            var history = await server.Api.GetAsync("/matches/history", two.Token);
            Assert.Equal(one.MatchId, history.Body.GetProperty("matches")[0].Str("id"));
            if (store == StoreKind.Sqlite)
                Assert.Equal("wal", server.Service<Database>().Read(connection => Sql.Scalar(connection, null, "PRAGMA journal_mode;")) as string);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_older_database_gets_token_use_times_and_ascii_only_email_keys()
    {
        var server = await TestServer.StartAsync();
        try
        {
            var guest = await server.Api.GuestAsync();
            await server.Api.PostAsync("/auth/upgrade", new { email = "\u017Fam@example.com", password = "long s password" }, guest.Token);
            // As the first schema left them: keys folded with full case mapping, no token use times.
            server.Execute("UPDATE players SET email_key = 'SAM@EXAMPLE.COM' WHERE id = @id", ("@id", guest.Id));
            server.Execute("ALTER TABLE tokens DROP COLUMN last_used_at");
            server.Execute("ALTER TABLE matches DROP COLUMN replay");
            server.Execute("PRAGMA user_version = 1;");

            server = await server.RestartAsync();

            Assert.Equal(guest.Id, (await server.Api.MeAsync(guest.Token)).Str("id"));
            var plain = await server.Api.GuestAsync();
            var taken = await server.Api.PostAsync("/auth/upgrade", new { email = "sam@example.com", password = "plain password" }, plain.Token);
            Assert.Equal(System.Net.HttpStatusCode.OK, taken.Status);
            Assert.Equal(SchemaMigrations.LatestVersion, Convert.ToInt32(server.Service<Database>().Read(connection => Sql.Scalar(connection, null, "PRAGMA user_version;"))));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task A_database_written_by_a_newer_server_is_refused_at_start(StoreKind store)
    {
        var server = await TestServer.StartAsync(store);
        server.Execute(store == StoreKind.Sqlite
            ? $"PRAGMA user_version = {SchemaMigrations.LatestVersion + 1};"
            : $"UPDATE brask_schema SET version = {PostgresMigrations.LatestVersion + 1}");

        var failure = await Record.ExceptionAsync(async () => server = await server.RestartAsync());

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await server.DisposeAsync();
        Assert.IsType<StartupRefusedException>(failure);
        Assert.Contains($"has schema version {(store == StoreKind.Sqlite ? SchemaMigrations.LatestVersion : PostgresMigrations.LatestVersion) + 1}, made by a newer server", failure.Message);
    }
}

namespace BraskGame.Tests.Online;

public sealed class AccountTests : OnlineClientFixture
{
    private (bool Ok, string Message)? result;

    private void Keep(bool ok, string message) => result = (ok, message);

    [Fact]
    public void A_login_closes_the_socket_of_the_old_token_and_opens_one_with_the_new()
    {
        var oldSocket = StartSignedIn();
        Server.Answer("POST /auth/login", 200, "{\"token\":\"account-token\",\"player\":" + PlayerJson("p-9") + "}");

        Client.Login("ann@example.com", "secret pass", Keep);
        var newSocket = WaitForSocket();
        RunUntil(() => result != null);

        Assert.Equal((true, "Signed in"), result);
        Assert.Equal(BraskOnlineStatus.Ready, Client.StatusText);
        Assert.Equal("/ws?token=account-token", newSocket.RawUrl);
        Assert.Equal("account-token", BraskGame.Platform.Engine.Credentials.Read());
        var login = Assert.Single(Server.Requests, r => r.Route == "POST /auth/login");
        Assert.Equal(("{\"email\":\"ann@example.com\",\"password\":\"secret pass\"}", (string?)null), (login.Body, login.Authorization));
        RunUntil(() => oldSocket.Receiving.IsCompleted);
    }

    [Theory]
    [InlineData(200, "{\"player\":{\"id\":\"x\"}}", "Invalid login")]
    [InlineData(401, "{\"error\":\"invalid e-mail or password\",\"reason\":\"r\"}", "invalid e-mail or password")]
    [InlineData(429, "{\"reason\":\"slow down\"}", "slow down")]
    [InlineData(502, "<html>", "Invalid login")]
    public void A_failed_login_reports_the_server_reason_and_keeps_the_current_sign_in(int status, string body, string message)
    {
        StartSignedIn();
        Server.Answer("POST /auth/login", status, body);

        Client.Login("ann@example.com", "secret pass", Keep);
        RunUntil(() => result != null);

        Assert.Equal((false, message), result);
        Assert.Equal((GuestToken, PlayerId), (BraskGame.Platform.Engine.Credentials.Read(), Client.Profile!.id));
    }

    [Theory]
    [InlineData(200, "{\"player\":{\"id\":\"p-1\",\"email\":\"ann@example.com\"}}", true, "Account saved")]
    [InlineData(409, "{\"error\":\"e-mail in use\"}", false, "e-mail in use")]
    [InlineData(500, "", false, "Could not save account")]
    public void Saving_the_guest_account_reports_what_the_server_said(int status, string body, bool ok, string message)
    {
        StartSignedIn();
        Server.Answer("POST /auth/upgrade", status, body);

        Client.SaveGuestAccount("ann@example.com", "secret pass", Keep);
        RunUntil(() => result != null);

        Assert.Equal((ok, message), result);
        Assert.Equal(ok ? "ann@example.com" : null, Client.Profile!.email);
        Assert.Equal(GuestToken, BraskGame.Platform.Engine.Credentials.Read());
        var save = Assert.Single(Server.Requests, r => r.Route == "POST /auth/upgrade");
        Assert.Equal("{\"email\":\"ann@example.com\",\"password\":\"secret pass\",\"displayName\":\"Ann\"}", save.Body);
    }

    [Theory]
    [InlineData(200, "{\"upgraded\":\"Drone\",\"player\":{\"id\":\"p-1\",\"gold\":250,\"cardStates\":[{\"kind\":\"Drone\",\"level\":2,\"copies\":2}]}}", true, "Drone upgraded")]
    [InlineData(409, "{\"error\":\"need 150 gold\"}", false, "need 150 gold")]
    [InlineData(409, "{\"reason\":\"need copies\"}", false, "Upgrade failed")]
    public void A_server_upgrade_reports_its_result_and_applies_the_returned_profile(int status, string body, bool ok, string message)
    {
        StartSignedIn();
        Server.Answer("POST /cards/upgrade", status, body);

        Client.UpgradeCard(UnitKind.Drone, Keep);
        RunUntil(() => result != null);

        Assert.Equal((ok, message), result);
        Assert.Equal("{\"card\":\"Drone\"}", Assert.Single(Server.Requests, r => r.Route == "POST /cards/upgrade").Body);
        Assert.Equal(ok ? 2 : 1, BraskCardCollection.Load().Get(UnitKind.Drone)!.level);
    }

    [Fact]
    public void Ranking_and_history_keep_the_server_order_and_give_empty_lists_on_failure()
    {
        StartSignedIn();
        Server.Answer("GET /leaderboard", 200, "{\"players\":[{\"id\":\"b\",\"trophies\":90},{\"id\":\"a\",\"trophies\":10}]}");
        Server.Answer("GET /matches/history", 500, "{\"matches\":[{\"id\":\"m\"}]}");
        BraskLeaderboardPlayer[]? ranking = null;
        BraskMatchHistoryItem[]? history = null;

        Client.FetchLeaderboard(players => ranking = players);
        Client.FetchMatchHistory(matches => history = matches);
        RunUntil(() => ranking != null && history != null);

        Assert.Equal(["b", "a"], ranking!.Select(p => p.id));
        Assert.Empty(history!);
    }

    [Fact]
    public void With_the_server_unreachable_the_ranking_calls_back_once_with_an_empty_list()
    {
        BraskServerAddress.Current = BraskServerAddress.Parse("http://127.0.0.1:1")!;
        StartClient();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Offline);
        var calls = new List<BraskLeaderboardPlayer[]>();

        Client.FetchLeaderboard(calls.Add);
        RunUntil(() => calls.Count > 0);
        RunFor(0.1);

        Assert.Empty(Assert.Single(calls));
    }

    [Theory]
    [InlineData("{\"error\":\"e\",\"reason\":\"r\"}", "e")]
    [InlineData("{\"error\":\" \",\"reason\":\"r\"}", "r")]
    [InlineData("{}", "fallback")]
    [InlineData("not json", "fallback")]
    [InlineData("", "fallback")]
    public void A_refusal_reads_as_its_error_then_its_reason_then_the_fallback(string body, string expected)
    {
        using var log = BraskGame.Platform.Log.Capture();

        Assert.Equal(expected, BraskOnlineClient.ReadError(body, "fallback"));
        Assert.Empty(log.Entries);
    }
}

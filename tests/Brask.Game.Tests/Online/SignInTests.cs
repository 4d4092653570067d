using BraskGame.Platform;

namespace BraskGame.Tests.Online;

public sealed class SignInTests : OnlineClientFixture
{
    [Fact]
    public void A_stored_token_refused_with_401_is_replaced_by_a_guest_in_the_same_routine()
    {
        Engine.Credentials.Write("old-token");
        Server.Answer("GET /me", 401, "{\"error\":\"unauthorized\"}");
        ScriptGuest("new-token");

        StartClient();
        RunUntil(() => Client.IsAuthenticated);

        Assert.Equal(["GET /me", "POST /auth/guest"], Server.Requests.Select(r => r.Route));
        Assert.Equal("Bearer old-token", Server.Requests[0].Authorization);
        Assert.Null(Server.Requests[1].Authorization);
        Assert.Equal("new-token", Engine.Credentials.Read());
        Assert.Equal((PlayerId, BraskOnlineStatus.Ready), (Client.Profile!.id, Client.StatusText));
    }

    [Fact]
    public void With_no_server_at_start_the_client_ends_offline_and_stores_nothing()
    {
        BraskServerAddress.Current = BraskServerAddress.Parse("http://127.0.0.1:1")!;

        StartClient();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Offline);

        Assert.False(Client.IsAuthenticated);
        Assert.Equal("", Engine.Credentials.Read());
        Assert.False(Engine.Preferences.HasKey(BraskOnlineClient.TokenKey));
        Assert.False(Engine.Preferences.HasKey(BraskPlayerProgress.SaveKey));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 8f)]
    [InlineData(40, 8f)]
    public void While_no_server_answers_sign_in_is_tried_again_after_a_growing_delay(int attempt, float seconds) =>
        Assert.Equal(seconds, BraskOnlineClient.SignInRetryDelay(attempt));

    [Fact]
    public void A_client_started_with_no_server_signs_in_by_itself_soon_after_the_server_comes_back()
    {
        int port = LoopbackPort.Free();
        BraskServerAddress.Current = BraskServerAddress.Parse("http://127.0.0.1:" + port)!;
        StartClient();
        RunUntil(() => Client.ServerUnreachable && Client.StatusText == BraskOnlineStatus.Offline);
        RunFor(3.5);

        using var server = new FakeGameServer(port);
        server.Answer("POST /auth/guest", 200, "{\"token\":\"t\",\"player\":" + PlayerJson() + "}");
        var back = System.Diagnostics.Stopwatch.StartNew();
        RunUntil(() => Client.IsAuthenticated && Client.StatusText == BraskOnlineStatus.Ready, 12);

        Assert.InRange(back.Elapsed.TotalSeconds, 0, 9.5);
        Assert.False(Client.ServerUnreachable);
        Assert.Single(server.Requests, r => r.Route == "POST /auth/guest");
    }

    [Fact]
    public void A_server_that_answers_but_refuses_the_guest_is_not_asked_again_and_again()
    {
        Server.Answer("POST /auth/guest", 503, "{\"error\":\"busy\"}");
        StartClient();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Offline);
        RunFor(1.5);

        Assert.Single(Server.Requests, r => r.Route == "POST /auth/guest");
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public void A_token_check_that_gets_no_verdict_keeps_the_token_and_signs_up_no_guest(int status)
    {
        Engine.Credentials.Write("kept-token");
        if (status == 0) BraskServerAddress.Current = BraskServerAddress.Parse("http://127.0.0.1:1")!;
        else Server.Answer("GET /me", status, "{\"error\":\"internal server error\"}");

        StartClient();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Offline);

        Assert.DoesNotContain(Server.Requests, r => r.Route == "POST /auth/guest");
        Assert.Equal("kept-token", Engine.Credentials.Read());
    }

    [Fact]
    public void A_token_left_in_the_preferences_moves_to_the_credential_store()
    {
        Engine.Preferences.SetString(BraskOnlineClient.TokenKey, "legacy-token");
        Server.Answer("GET /me", 200, "{\"player\":" + PlayerJson() + "}");

        StartClient();
        RunUntil(() => Client.IsAuthenticated);

        Assert.Equal("legacy-token", Engine.Credentials.Read());
        Assert.False(Engine.Preferences.HasKey(BraskOnlineClient.TokenKey));
        Assert.Equal("Bearer legacy-token", Server.Requests[0].Authorization);
    }

    [Fact]
    public void A_server_profile_with_level_0_and_negative_gold_stores_level_1_and_0_coins_and_skips_unknown_cards()
    {
        var local = new BraskPlayerProgress { playerName = "Local" };
        local.Save();
        ScriptGuest(player: "{\"id\":\"p\",\"displayName\":\" \",\"level\":0,\"gold\":-40,\"gems\":-1,\"trophies\":12," +
            "\"cardStates\":[{\"kind\":\"tank\",\"level\":4,\"copies\":9},{\"kind\":\"Nope\",\"level\":4},null," +
            "{\"kind\":\"Drone\",\"level\":3,\"copies\":-2}]}");
        int profileChanges = 0;

        StartClient();
        Client.ProfileChanged += () => profileChanges++;
        RunUntil(() => Client.IsAuthenticated);

        var progress = BraskPlayerProgress.Load();
        Assert.Equal(("Local", 1, 0, 0, 12), (progress.playerName, progress.level, progress.coins, progress.gems, progress.trophies));
        var cards = BraskCardCollection.Load();
        Assert.Equal((3, 0), (cards.Get(UnitKind.Drone)!.level, cards.Get(UnitKind.Drone)!.copies));
        var untouched = new BraskCardCollection().Get(UnitKind.Tank)!;
        Assert.Equal((untouched.level, untouched.copies), (cards.Get(UnitKind.Tank)!.level, cards.Get(UnitKind.Tank)!.copies));
        Assert.Equal(1, profileChanges);
    }

    [Fact]
    public void A_guest_sign_up_with_an_empty_local_name_sends_Commander()
    {
        new BraskPlayerProgress { playerName = "" }.Save();
        ScriptGuest();

        StartClient();
        RunUntil(() => Client.IsAuthenticated);

        var signUp = Assert.Single(Server.Requests, r => r.Route == "POST /auth/guest");
        Assert.Equal("{\"displayName\":\"Commander\"}", signUp.Body);
        Assert.StartsWith("application/json", signUp.ContentType);
    }

    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("{\"token\":")]
    public void A_sign_up_answer_that_is_not_json_logs_the_one_warning_and_leaves_the_client_offline(string body)
    {
        using var log = Log.Capture();
        Server.Answer("POST /auth/guest", 200, body);

        StartClient();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Offline);

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("Brask JSON parse failed: ", warning);
        Assert.Equal("", Engine.Credentials.Read());
    }

    [Fact]
    public void A_plain_http_server_elsewhere_than_this_machine_is_sent_nothing()
    {
        Engine.Credentials.Write("secret-token");
        var recording = new RecordingHttpClient();
        Engine.Http = recording;
        BraskServerAddress.Current = BraskServerAddress.Parse("http://game.example.com")!;

        StartClient();
        RunFor(0.1);

        Assert.Equal(BraskOnlineStatus.InsecureServer, Client.StatusText);
        Assert.DoesNotContain(recording.Urls, url => url.StartsWith("http://game.example.com", StringComparison.Ordinal));
        Assert.Equal("secret-token", Engine.Credentials.Read());
    }

    [Fact]
    public void A_profile_without_card_states_leaves_the_stored_collection_unsaved_and_still_announces_the_change()
    {
        ScriptGuest(player: "{\"id\":\"p\",\"level\":3}");
        int profileChanges = 0;

        StartClient();
        Client.ProfileChanged += () => profileChanges++;
        RunUntil(() => Client.IsAuthenticated);

        Assert.Equal(1, profileChanges);
        Assert.Equal(3, BraskPlayerProgress.Load().level);
        Assert.False(Engine.Preferences.HasKey(BraskCardCollection.SaveKey));
    }

    [Fact]
    public void A_second_client_in_the_same_scene_steps_aside_but_one_left_in_an_abandoned_scene_does_not_block_a_new_one()
    {
        StartClient();
        var second = new SceneObject("Other").AddComponent<BraskOnlineClient>();
        Assert.True(second.IsRemoved);
        Assert.Same(Client, BraskOnlineClient.Instance);

        var abandoned = Client;
        new Scene();
        var fresh = new SceneObject("Brask").AddComponent<BraskOnlineClient>();

        Assert.False(fresh.IsRemoved);
        Assert.Same(fresh, BraskOnlineClient.Instance);
        Assert.Same(fresh, IBraskOnlineClient.Instance);
        Assert.NotSame(abandoned, fresh);
        fresh.Scene.Load(static _ => { });
    }

    [Fact]
    public void A_known_location_is_sent_with_the_profile_name_after_sign_in_and_again_when_it_changes()
    {
        var geo = new SceneObject("Geo").AddComponent<BraskGeoIdentity>();
        geo.OverrideIdentity("Norway", "NO", "Oslo", "Oslo");
        ScriptGuest();
        Server.Answer("POST /profile", 200, "{\"player\":" + PlayerJson(extra: ",\"countryCode\":\"NO\"") + "}");

        StartClient();
        var socket = WaitForSocket();
        geo.OverrideIdentity("Sweden", "SE", "Skane", "Malmo");
        RunUntil(() => Server.Requests.Count(r => r.Route == "POST /profile") == 2);

        Assert.Equal(["POST /auth/guest", "POST /profile", "POST /profile"], Server.Requests.Select(r => r.Route));
        var first = Server.Requests[1];
        Assert.Equal("{\"displayName\":\"Ann\",\"countryCode\":\"NO\",\"countryName\":\"Norway\",\"regionName\":\"Oslo\",\"cityName\":\"Oslo\"}", first.Body);
        Assert.Equal("Bearer " + GuestToken, first.Authorization);
        Assert.Contains("\"countryCode\":\"SE\"", Server.Requests[2].Body);
        Assert.NotNull(socket);
    }

    [Fact]
    public void A_login_to_a_plain_http_server_elsewhere_is_refused_before_the_password_leaves()
    {
        var recording = new RecordingHttpClient();
        Engine.Http = recording;
        BraskServerAddress.Current = BraskServerAddress.Parse("http://game.example.com")!;
        StartClient();
        (bool Ok, string Message)? result = null;

        Client.Login("ann@example.com", "secret pass", (ok, message) => result = (ok, message));
        RunUntil(() => result != null);

        Assert.Equal((false, BraskOnlineClient.InsecureServerText), result);
        Assert.DoesNotContain(recording.Urls, url => url.Contains("game.example.com", StringComparison.Ordinal));
    }
}

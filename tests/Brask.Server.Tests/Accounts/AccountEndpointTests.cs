using System.Net;

namespace BraskGame.Server.Tests;

public sealed class AccountEndpointTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("", "Commander")]
    [InlineData("   ", "Commander")]
    [InlineData(null, "Commander")]
    [InlineData("Bo\u0007b", "Bob")]
    [InlineData("\u202Egnp.exe", "gnp.exe")]
    [InlineData("Ad\u200Bmin\u200D", "Admin")]
    [InlineData("\u2066Ann\u2069 \u00AD", "Ann")]
    [InlineData("\uFEFFTag\U000E0041s", "Tags")]
    [InlineData("Line\u2028Break", "LineBreak")]
    [InlineData("\u200B\u200E", "Commander")]
    [InlineData("Z\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301ed", "Z\u0301\u0301\u0301ed")]
    [InlineData("Vie\u0323\u0302t \u20DD", "Vie\u0323\u0302t \u20DD")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public async Task A_guest_starts_with_the_starting_profile(string? name, string expectedName)
    {
        var guest = await server.Api.GuestAsync(name);

        var player = guest.Player;
        Assert.False(string.IsNullOrWhiteSpace(guest.Token));
        Assert.False(string.IsNullOrWhiteSpace(guest.Id));
        Assert.Equal(expectedName, player.Str("displayName"));
        Assert.Equal("", player.Str("email"));
        Assert.Equal((1, 0, 500, 50, 0), (player.Int("level"), player.Int("xp"), player.Int("gold"), player.Int("gems"), player.Int("trophies")));
        Assert.Equal(
            ["Infantry", "Sniper", "Tank", "Helicopter", "ArmoredVehicle", "Drone", "MissileStrike", "AirDefense"],
            player.GetProperty("cardStates").EnumerateArray().Select(card => card.Str("kind")));
        Assert.All(player.GetProperty("cardStates").EnumerateArray(), card => Assert.Equal((1, 5), (card.Int("level"), card.Int("copies"))));
        Assert.Equal(guest.Id, (await server.Api.MeAsync(guest.Token)).Str("id"));
    }

    [Theory]
    [InlineData("GET", "/me")]
    [InlineData("POST", "/profile")]
    [InlineData("POST", "/auth/upgrade")]
    [InlineData("POST", "/cards/upgrade")]
    [InlineData("GET", "/leaderboard")]
    [InlineData("GET", "/matches/history")]
    [InlineData("POST", "/matchmaking/join")]
    [InlineData("GET", "/matchmaking/status")]
    [InlineData("POST", "/matchmaking/leave")]
    public async Task Signed_in_endpoints_refuse_a_missing_or_unknown_token(string method, string path)
    {
        string? body = method == "POST" ? "{}" : null;
        var missing = await server.Api.SendAsync(new HttpMethod(method), path, body, token: null);
        var unknown = await server.Api.SendAsync(new HttpMethod(method), path, body, token: "not-a-token");

        Assert.Equal(HttpStatusCode.Unauthorized, missing.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
        Assert.Equal("unauthorized", unknown.Error);
    }

    [Fact]
    public async Task A_revoked_token_is_refused()
    {
        var guest = await server.Api.GuestAsync();

        var logout = await server.Api.PostAsync("/auth/logout", "{}", guest.Token);

        Assert.Equal(HttpStatusCode.OK, logout.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/me", guest.Token)).Status);
        Assert.Equal(401, await SocketClient.RefusedStatusAsync(server.BaseUri, guest.Token));
    }

    [Fact]
    public async Task The_profile_stores_name_and_geography_within_their_limits()
    {
        var guest = await server.Api.GuestAsync("Old");

        var answer = await server.Api.PostAsync("/profile", new
        {
            displayName = "  New Name  ",
            countryCode = "DE",
            countryName = "Germany",
            regionName = "Bava" + new string('\u0336', 30) + "ria",
            cityName = new string('x', 100),
        }, guest.Token);
        var blankName = await server.Api.PostAsync("/profile", new { displayName = " ", countryCode = "FR", countryName = "France" }, guest.Token);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var player = answer.Body.GetProperty("player");
        Assert.Equal(("New Name", "DE", "Germany", "Bava\u0336\u0336\u0336ria"), (player.Str("displayName"), player.Str("countryCode"), player.Str("countryName"), player.Str("regionName")));
        Assert.Equal(64, player.Str("cityName").Length);
        var after = await server.Api.MeAsync(guest.Token);
        Assert.Equal(("New Name", "FR", "France", ""), (after.Str("displayName"), after.Str("countryCode"), after.Str("countryName"), after.Str("cityName")));
        Assert.Equal(HttpStatusCode.OK, blankName.Status);
    }

    [Fact]
    public async Task Registering_attaches_the_email_and_keeps_the_token()
    {
        var guest = await server.Api.GuestAsync("Reg");

        var answer = await server.Api.PostAsync("/auth/upgrade", new { email = "reg@example.com", password = "long enough", displayName = "Registered" }, guest.Token);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("reg@example.com", answer.Body.GetProperty("player").Str("email"));
        var me = await server.Api.MeAsync(guest.Token);
        Assert.Equal(("reg@example.com", "Registered", guest.Id), (me.Str("email"), me.Str("displayName"), me.Str("id")));
    }

    [Theory]
    [InlineData("not-an-email", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("a@b", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("a b@example.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("Someone <x@example.com>", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("ta\u200Bken@example.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("taken@exam\u200Dple.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("taken\u2060@example.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("\u202Etaken@example.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("taken\u00AD@example.com", "long enough", HttpStatusCode.BadRequest, "invalid e-mail address")]
    [InlineData("short@example.com", "1234567", HttpStatusCode.BadRequest, "password must have at least 8 characters")]
    [InlineData("TAKEN@Example.com", "long enough", HttpStatusCode.Conflict, "e-mail address already in use")]
    public async Task Registering_refuses_bad_or_taken_credentials_and_changes_nothing(string email, string password, HttpStatusCode status, string error)
    {
        var owner = await server.Api.GuestAsync();
        await server.Api.PostAsync("/auth/upgrade", new { email = "taken@example.com", password = "long enough" }, owner.Token);
        var guest = await server.Api.GuestAsync();

        var answer = await server.Api.PostAsync("/auth/upgrade", new { email, password }, guest.Token);

        Assert.Equal(status, answer.Status);
        Assert.Equal(error, answer.Error);
        Assert.Equal("", (await server.Api.MeAsync(guest.Token)).Str("email"));
    }

    [Fact]
    public async Task A_registered_account_cannot_register_again()
    {
        var guest = await server.Api.GuestAsync();
        await server.Api.PostAsync("/auth/upgrade", new { email = "once@example.com", password = "long enough" }, guest.Token);

        var again = await server.Api.PostAsync("/auth/upgrade", new { email = "twice@example.com", password = "long enough" }, guest.Token);

        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal("once@example.com", (await server.Api.MeAsync(guest.Token)).Str("email"));
    }

    [Fact]
    public async Task Addresses_that_differ_beyond_ascii_case_are_different_accounts()
    {
        var longS = await server.Api.GuestAsync("LongS");
        var plain = await server.Api.GuestAsync("Plain");

        var first = await server.Api.PostAsync("/auth/upgrade", new { email = "\u017Fam@example.com", password = "long s password" }, longS.Token);
        var second = await server.Api.PostAsync("/auth/upgrade", new { email = "sam@example.com", password = "plain password" }, plain.Token);
        var crossed = await server.Api.PostAsync("/auth/login", new { email = "sam@example.com", password = "long s password" });
        var plainLogin = await server.Api.PostAsync("/auth/login", new { email = "SAM@Example.COM", password = "plain password" });
        var longSLogin = await server.Api.PostAsync("/auth/login", new { email = "\u017Fam@example.com", password = "long s password" });

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first.Status, second.Status));
        Assert.Equal(HttpStatusCode.Unauthorized, crossed.Status);
        Assert.Equal(plain.Id, plainLogin.Body.GetProperty("player").Str("id"));
        Assert.Equal(longS.Id, longSLogin.Body.GetProperty("player").Str("id"));
    }

    [Theory]
    [InlineData("sam@example.com", "SAM@EXAMPLE.COM", true)]
    [InlineData("\u017Fam@example.com", "sam@example.com", false)]
    [InlineData("k\u0131m@example.com", "kim@example.com", false)]
    [InlineData("\u212Aim@example.com", "kim@example.com", false)]
    [InlineData("J\u00F6rg@example.com", "j\u00F6rg@example.com", true)]
    [InlineData("J\u00D6rg@example.com", "j\u00F6rg@example.com", false)]
    public void Email_keys_fold_ascii_letters_only(string one, string other, bool same)
    {
        Assert.Equal(same, EmailAddresses.Key(one) == EmailAddresses.Key(other));
    }

    [Fact]
    public async Task Login_returns_a_new_token_for_the_same_account()
    {
        var guest = await server.Api.GuestAsync("Loginer");
        await server.Api.PostAsync("/auth/upgrade", new { email = "login@example.com", password = "correct horse" }, guest.Token);

        var answer = await server.Api.PostAsync("/auth/login", new { email = "LOGIN@example.com", password = "correct horse" });

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        string token = answer.Body.Str("token");
        Assert.NotEqual(guest.Token, token);
        Assert.Equal(guest.Id, answer.Body.GetProperty("player").Str("id"));
        Assert.Equal(guest.Id, (await server.Api.MeAsync(token)).Str("id"));
        Assert.Equal(guest.Id, (await server.Api.MeAsync(guest.Token)).Str("id"));
    }

    [Theory]
    [InlineData("known@example.com", "wrong password")]
    [InlineData("unknown@example.com", "correct horse")]
    [InlineData("", "")]
    public async Task Login_refuses_wrong_credentials(string email, string password)
    {
        var guest = await server.Api.GuestAsync();
        string known = $"known-{Guid.NewGuid():N}@example.com";
        await server.Api.PostAsync("/auth/upgrade", new { email = known, password = "correct horse" }, guest.Token);

        var answer = await server.Api.PostAsync("/auth/login", new { email = email == "known@example.com" ? known : email, password });

        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.Equal("invalid e-mail or password", answer.Error);
        Assert.False(answer.Body.Has("token"));
    }

    [Theory]
    [InlineData("/auth/guest", "{\"displayName\":")]
    [InlineData("/auth/guest", "[1,2]")]
    [InlineData("/auth/guest", "{\"displayName\":5}")]
    [InlineData("/profile", "{\"displayName\":\"X\"")]
    [InlineData("/profile", "null")]
    [InlineData("/auth/login", "not json")]
    [InlineData("/cards/upgrade", "{\"card\":[\"Tank\"]}")]
    [InlineData("/auth/upgrade", "{\"email\":")]
    [InlineData("/matchmaking/join", "{")]
    [InlineData("/matchmaking/leave", "nope")]
    public async Task Malformed_json_is_refused_and_changes_nothing(string path, string body)
    {
        var guest = await server.Api.GuestAsync("Unchanged");

        var answer = await server.Api.SendAsync(HttpMethod.Post, path, body, guest.Token);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.StartsWith("malformed JSON", answer.Error);
        var me = await server.Api.MeAsync(guest.Token);
        Assert.Equal(("Unchanged", 500), (me.Str("displayName"), me.Int("gold")));
    }

    [Fact]
    public async Task An_oversized_body_is_refused()
    {
        var guest = await server.Api.GuestAsync("Small");
        string huge = "{\"displayName\":\"" + new string('a', 20_000) + "\"}";

        var answer = await server.Api.SendAsync(HttpMethod.Post, "/profile", huge, guest.Token);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.Contains("larger than", answer.Error);
        Assert.Equal("Small", (await server.Api.MeAsync(guest.Token)).Str("displayName"));
    }

    [Theory]
    [InlineData("GET", "/nowhere", HttpStatusCode.NotFound, "not found")]
    [InlineData("GET", "/auth/guest", HttpStatusCode.MethodNotAllowed, "method not allowed")]
    [InlineData("DELETE", "/me", HttpStatusCode.MethodNotAllowed, "method not allowed")]
    public async Task Unknown_paths_and_methods_answer_with_an_error(string method, string path, HttpStatusCode status, string error)
    {
        var answer = await server.Api.SendAsync(new HttpMethod(method), path);

        Assert.Equal(status, answer.Status);
        Assert.Equal(error, answer.Error);
    }
}

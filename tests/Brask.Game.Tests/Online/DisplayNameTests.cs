using System.Text.Json;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>The player's display name: the server's rules, kept on this device, sent to the server and shown back as stored.</summary>
public sealed class DisplayNameTests : OnlineClientFixture
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("\u200B\u202E\t", "")]
    [InlineData("A\u202Enn\u200B", "Ann")]
    [InlineData("line\u2028break", "linebreak")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("abcdefghijklmnopqrstuvw 😀", "abcdefghijklmnopqrstuvw")]
    [InlineData("Åsa Ölund", "Åsa Ölund")]
    [InlineData("Z\u0301\u0302\u0303\u0304\u0305oe", "Z\u0301\u0302\u0303oe")]
    public void A_name_is_cleaned_as_the_server_stores_it(string typed, string stored) =>
        Assert.Equal(stored, BraskDisplayName.Clean(typed));

    [Fact]
    public void A_name_given_while_signed_in_goes_to_the_server_which_sends_back_its_stored_form()
    {
        ScriptGuest();
        Server.Answer("POST /profile", 200, "{\"player\":" + PlayerJson().Replace("\"Ann\"", "\"Ann the Bold\"") + "}");
        var frontEnd = StartFrontEnd();
        RunUntil(() => Client.IsAuthenticated);
        Settle();

        string? message = null;
        frontEnd.ChangeDisplayName("  Ann the\u200B Bold  ", () => message = frontEnd.NameMessage);
        RunUntil(() => message != null && message.StartsWith(BraskFrontEnd.NameStoredText, StringComparison.Ordinal));

        var post = Assert.Single(Server.Requests, r => r.Route == "POST /profile");
        using var body = JsonDocument.Parse(post.Body);
        Assert.Equal("Ann the Bold", body.RootElement.GetProperty("displayName").GetString());
        Assert.Equal("Bearer " + GuestToken, post.Authorization);
        Assert.Equal(BraskFrontEnd.NameStoredText + "Ann the Bold", frontEnd.NameMessage);
        Assert.Equal("Ann the Bold", BraskPlayerProgress.Load().playerName);
        Assert.False(Engine.Preferences.HasKey(BraskOnlineClient.PendingNameKey));
    }

    [Fact]
    public void A_name_change_keeps_the_location_the_server_holds_when_the_device_knows_none()
    {
        ScriptGuest(player: PlayerJson(extra: ",\"countryCode\":\"NO\",\"countryName\":\"Norway\",\"regionName\":\"Oslo\",\"cityName\":\"Oslo\""));
        Server.Answer("POST /profile", 200, "{\"player\":" + PlayerJson() + "}");
        var frontEnd = StartFrontEnd();
        RunUntil(() => Client.IsAuthenticated);

        frontEnd.ChangeDisplayName("Bo");
        RunUntil(() => Server.Requests.Any(r => r.Route == "POST /profile"));

        using var body = JsonDocument.Parse(Server.Requests.Single(r => r.Route == "POST /profile").Body);
        Assert.Equal(("NO", "Norway", "Oslo", "Oslo"), (body.RootElement.GetProperty("countryCode").GetString(),
            body.RootElement.GetProperty("countryName").GetString(), body.RootElement.GetProperty("regionName").GetString(),
            body.RootElement.GetProperty("cityName").GetString()));
    }

    [Theory]
    [InlineData("", BraskMenuTexts.EmptyNameText)]
    [InlineData(" \u200B ", BraskMenuTexts.EmptyNameText)]
    public void A_name_with_nothing_left_is_refused_and_nothing_is_saved_or_sent(string typed, string message)
    {
        ScriptGuest();
        var frontEnd = StartFrontEnd();
        RunUntil(() => Client.IsAuthenticated);

        frontEnd.ChangeDisplayName(typed);
        Settle();

        Assert.Equal(message, frontEnd.NameMessage);
        Assert.Equal("Ann", frontEnd.Progress.playerName);
        Assert.DoesNotContain(Server.Requests, r => r.Route == "POST /profile");
    }

    [Fact]
    public void A_name_given_with_no_server_is_kept_here_and_sent_at_the_next_sign_in()
    {
        int port = LoopbackPort.Free();
        BraskServerAddress.Current = BraskServerAddress.Parse("http://127.0.0.1:" + port)!;
        var frontEnd = StartFrontEnd();
        RunUntil(() => Client.ServerUnreachable);

        string? message = null;
        frontEnd.ChangeDisplayName("Cid", () => message = frontEnd.NameMessage);
        RunUntil(() => message != null && message != "Saving...");

        Assert.Equal(BraskFrontEnd.NameWaitsText, message);
        Assert.Equal("Cid", BraskPlayerProgress.Load().playerName);
        Assert.Equal("Cid", Engine.Preferences.GetString(BraskOnlineClient.PendingNameKey, ""));

        using var server = new FakeGameServer(port);
        server.Answer("POST /auth/guest", 200, "{\"token\":\"t\",\"player\":" + PlayerJson() + "}");
        server.Answer("POST /profile", 200, "{\"player\":" + PlayerJson().Replace("\"Ann\"", "\"Cid\"") + "}");
        RunUntil(() => server.Requests.Any(r => r.Route == "POST /profile") && frontEnd.Progress.playerName == "Cid", 15);

        Assert.Contains("\"Cid\"", server.Requests.Single(r => r.Route == "POST /auth/guest").Body);
        Assert.Contains("\"Cid\"", server.Requests.Single(r => r.Route == "POST /profile").Body);
        Assert.False(Engine.Preferences.HasKey(BraskOnlineClient.PendingNameKey));
    }

    [Fact]
    public void A_name_the_server_refuses_stays_on_this_device_with_the_servers_reason()
    {
        ScriptGuest();
        Server.Answer("POST /profile", 400, "{\"error\":\"name not allowed\"}");
        var frontEnd = StartFrontEnd();
        RunUntil(() => Client.IsAuthenticated);

        string? message = null;
        frontEnd.ChangeDisplayName("Dee", () => message = frontEnd.NameMessage);
        RunUntil(() => message != null && message != "Saving...");

        Assert.Equal(BraskFrontEnd.NameKeptText + "; the server said: name not allowed", message);
        Assert.Equal("Dee", Engine.Preferences.GetString(BraskOnlineClient.PendingNameKey, ""));
    }

    private BraskFrontEnd StartFrontEnd()
    {
        var main = new SceneObject("Brask");
        var frontEnd = Screens.LegacyUi.Start(main.AddComponent<BraskFrontEnd>);
        Assert.NotNull(frontEnd.Online);
        Client = frontEnd.Online!;
        return frontEnd;
    }
}

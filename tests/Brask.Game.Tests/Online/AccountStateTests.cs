using System.Net.WebSockets;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>Signing out on the server, the channel taken by another game of the account, one log line per outage, and server refusals of upgrades.</summary>
public sealed class AccountStateTests : OnlineClientFixture
{
    [Fact]
    public void Signing_out_revokes_the_token_on_the_server_and_then_forgets_it()
    {
        StartSignedIn();
        Server.Answer("POST /auth/logout", 200, "{\"status\":\"signed out\"}");

        (bool Ok, string Message)? result = null;
        Client.Logout((ok, message) => result = (ok, message));
        Assert.False(Client.IsAuthenticated);
        Assert.Equal(GuestToken, Engine.Credentials.Read());
        RunUntil(() => result != null);

        var logout = Assert.Single(Server.Requests, r => r.Route == "POST /auth/logout");
        Assert.Equal("Bearer " + GuestToken, logout.Authorization);
        Assert.Equal((true, BraskOnlineClient.LoggedOutText), result);
        Assert.Equal("", Engine.Credentials.Read());
        Assert.False(Client.IsAuthenticated);
        Assert.Equal(BraskOnlineStatus.Offline, Client.StatusText);
    }

    [Theory]
    [InlineData(401, true, BraskOnlineClient.LoggedOutText)]
    [InlineData(503, false, BraskOnlineClient.LoggedOutHereText)]
    public void Signing_out_forgets_the_token_whatever_the_server_answers_and_says_whether_it_was_revoked(int status, bool ok, string message)
    {
        StartSignedIn();
        Server.Answer("POST /auth/logout", status, "{\"error\":\"x\"}");

        (bool Ok, string Message)? result = null;
        Client.Logout((done, text) => result = (done, text));
        RunUntil(() => result != null);

        Assert.Equal((ok, message), result);
        Assert.Equal("", Engine.Credentials.Read());
    }

    [Fact]
    public void A_socket_taken_over_by_another_game_of_the_account_says_so_and_is_not_reopened_until_the_player_acts()
    {
        var socket = StartSignedIn();

        socket.CloseWith(WebSocketCloseStatus.PolicyViolation, BraskOnlineClient.SignedInElsewhereReason);
        RunUntil(() => Client.StatusText == BraskOnlineStatus.SignedInElsewhere);
        RunFor(2.6);

        Assert.Single(Server.SocketAttempts);
        Assert.True(Client.SignedInElsewhere);
        Assert.Equal(OfflineState.SignedInElsewhere, BraskMenuTexts.StateOf(Client));

        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\",\"queuedAt\":1}");
        Client.FindOnlineMatch();
        WaitForSocket();
        Assert.Equal(2, Server.SocketAttempts.Count);
        Assert.False(Client.SignedInElsewhere);
    }

    [Fact]
    public void A_socket_closed_for_another_reason_is_reopened()
    {
        var socket = StartSignedIn();

        socket.CloseWith(WebSocketCloseStatus.NormalClosure, "");
        WaitForSocket(4);

        Assert.False(Client.SignedInElsewhere);
    }

    [Fact]
    public void Connect_attempts_during_one_outage_log_one_line()
    {
        using var log = Log.Capture();
        Server.RefuseSockets = true;
        ScriptGuest();

        StartClient();
        RunUntil(() => Server.SocketAttempts.Count >= 3, seconds: 8);

        Assert.StartsWith("Brask websocket connect failed: ", Assert.Single(log.Warnings));

        Server.RefuseSockets = false;
        var socket = WaitForSocket(4);
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Ready);
        Server.RefuseSockets = true;
        socket.Close();
        RunUntil(() => Server.SocketAttempts.Count >= 6, seconds: 8);

        Assert.Equal(2, log.Warnings.Count(w => w.StartsWith("Brask websocket connect failed: ", StringComparison.Ordinal)));
    }

    public static TheoryData<int, int, string?> RefusalsByWhatIsMissing => new()
    {
        { 0, 0, null },
        { 150, 0, "Need 150 more coins" },
        { 0, 1, "Need 1 more card" },
        { 0, 3, "Need 3 more cards" },
        { 1, 2, "Need 1 more coins and 2 more cards" },
    };

    [Theory]
    [MemberData(nameof(RefusalsByWhatIsMissing))]
    public void An_upgrade_refusal_names_what_is_missing_with_the_amounts(int coins, int copies, string? text) =>
        Assert.Equal(text, BraskUpgradeRefusal.Describe(coins, copies));

    [Theory]
    [InlineData(300, 5, 0, 0)]
    [InlineData(299, 5, 1, 0)]
    [InlineData(300, 3, 0, 1)]
    [InlineData(-5, 0, 300, 4)]
    public void What_is_missing_comes_from_the_coins_and_the_cards_copies(int coins, int copies, int missingCoins, int missingCopies)
    {
        var collection = new BraskCardCollection();
        collection.ApplyServerCard(UnitKind.Tank, 2, copies);
        var progress = new BraskPlayerProgress { coins = coins };

        Assert.Equal((missingCoins, missingCopies), BraskUpgradeRefusal.Missing(collection, progress, UnitKind.Tank));
    }

    [Fact]
    public void A_server_refusal_of_an_upgrade_is_shown_beside_the_card_with_the_amounts_from_the_profile_it_sent()
    {
        ScriptGuest(player: PlayerJson(extra: ",\"cardStates\":[{\"kind\":\"Tank\",\"level\":1,\"copies\":1}]"));
        Server.Answer("POST /cards/upgrade", 409, "{\"error\":\"not enough resources: needs 2 more copies (costs 3, have 1)\"}");
        var frontEnd = new SceneObject("Brask").AddComponent<BraskFrontEnd>();
        Client = frontEnd.Online!;
        RunUntil(() => Client.IsAuthenticated);

        bool done = false;
        frontEnd.UpgradeCard(UnitKind.Tank, () => done = true);
        RunUntil(() => done);

        Assert.Equal(("Need 2 more cards", UnitKind.Tank, false), (frontEnd.DeckMessage, frontEnd.DeckResultKind, frontEnd.DeckResultOk));
    }
}

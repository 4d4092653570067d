using BraskGame.Platform;

namespace BraskGame.Tests.Online;

public sealed class MatchmakingTests : OnlineClientFixture
{
    private const string Match = "{\"matchId\":\"m-1\",\"side\":\"player1\",\"yourElixir\":5}";

    [Fact]
    public void A_join_answered_matched_applies_the_match_at_once_without_polling()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"matched\",\"match\":" + Match + "}");
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;
        int ready = 0;
        Client.MatchReady += () => ready++;

        Client.FindOnlineMatch();
        RunUntil(() => ready == 1);
        RunFor(1.2);

        Assert.Equal([BraskOnlineStatus.Connecting, BraskOnlineStatus.MatchFound], statuses);
        Assert.DoesNotContain(Server.Requests, r => r.Route == "GET /matchmaking/status");
        var join = Assert.Single(Server.Requests, r => r.Route == "POST /matchmaking/join");
        Assert.Equal(("{}", "Bearer " + GuestToken), (join.Body, join.Authorization));
    }

    [Fact]
    public void A_join_answered_with_a_match_this_player_has_finished_with_does_not_start_it_again()
    {
        // The result of m-1 was reported in an earlier run of the battle; the server has not decided it yet.
        Engine.Preferences.SetString(BraskOnlineClient.SettledMatchKey, "m-1");
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"matched\",\"match\":" + Match + "}");
        int ready = 0;
        Client.MatchReady += () => ready++;

        Client.FindOnlineMatch();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.LastMatchUndecided);
        RunFor(0.3);

        Assert.Equal((0, false, false), (ready, Client.InOnlineMatch, Client.IsSearching));
    }

    [Fact]
    public void A_waiting_player_polls_every_second_until_matched()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\"}");
        Server.Answer("GET /matchmaking/status", 500, "")
            .Answer("GET /matchmaking/status", 200, "{\"status\":\"matched\",\"match\":" + Match + "}");

        Client.FindOnlineMatch();
        RunUntil(() => Client.IsSearching);
        Assert.Equal(BraskOnlineStatus.Searching, Client.StatusText);
        RunUntil(() => Client.InOnlineMatch, seconds: 5);
        RunFor(1.2);

        Assert.False(Client.IsSearching);
        Assert.Equal(2, Server.Requests.Count(r => r.Route == "GET /matchmaking/status"));
    }

    [Fact]
    public void A_poll_answered_401_signs_out_and_stops_polling_while_the_search_flag_stays()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\"}");
        Server.Answer("GET /matchmaking/status", 401, "{\"error\":\"unauthorized\"}");

        Client.FindOnlineMatch();
        RunUntil(() => !Client.IsAuthenticated);
        RunFor(1.2);

        Assert.Single(Server.Requests, r => r.Route == "GET /matchmaking/status");
        Assert.True(Client.IsSearching);
        Assert.Equal(BraskOnlineStatus.Offline, Client.StatusText);
    }

    [Fact]
    public void A_failed_join_reports_a_matchmaking_error_and_leaving_while_idle_sends_nothing()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 503, "{\"error\":\"busy\"}");

        Client.LeaveQueue();
        Client.FindOnlineMatch();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.MatchmakingError);

        Assert.False(Client.IsSearching);
        Assert.DoesNotContain(Server.Requests, r => r.Route == "POST /matchmaking/leave");
    }

    [Fact]
    public void Leaving_the_queue_stops_the_search()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\"}");
        Server.Answer("POST /matchmaking/leave", 200, "{\"status\":\"idle\"}");
        Client.FindOnlineMatch();
        RunUntil(() => Client.IsSearching);

        Client.LeaveQueue();
        RunUntil(() => Client.StatusText == BraskOnlineStatus.Ready);
        RunFor(1.2);

        Assert.False(Client.IsSearching);
        Assert.Single(Server.Requests, r => r.Route == "POST /matchmaking/leave");
        Assert.True(Server.Requests.Count(r => r.Route == "GET /matchmaking/status") <= 1);
    }

    [Fact]
    public void After_logout_a_search_signs_up_a_new_guest_before_joining()
    {
        StartSignedIn();
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\"}");
        Client.FindOnlineMatch();
        RunUntil(() => Client.IsSearching);

        Client.Logout();
        Assert.False(Client.IsSearching);
        Client.FindOnlineMatch();
        RunUntil(() => Client.IsSearching);

        var routes = Server.Requests.Select(r => r.Route).Where(r => r is not ("GET /matchmaking/status" or "POST /auth/logout")).ToList();
        Assert.Equal(["POST /auth/guest", "POST /matchmaking/join", "POST /auth/guest", "POST /matchmaking/join"], routes);
        Assert.Equal("Bearer " + GuestToken, Assert.Single(Server.Requests, r => r.Route == "POST /auth/logout").Authorization);
    }
}

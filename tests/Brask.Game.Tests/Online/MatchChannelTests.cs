using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

public sealed class MatchChannelTests : OnlineClientFixture
{
    private readonly List<BraskOnlinePlayEvent> plays = new();

    private static string MatchFound(string side, long startAt = 0, long serverTime = 0, string matchId = "m-1") =>
        "{\"type\":\"match_found\",\"matchId\":\"" + matchId + "\",\"side\":\"" + side + "\",\"startAt\":" + startAt +
        ",\"serverTime\":" + serverTime + ",\"yourElixir\":4.5,\"opponent\":{\"id\":\"rival\",\"countryName\":\"Norway\",\"countryCode\":\"NO\"," +
        "\"cardStates\":[{\"kind\":\"Tank\",\"level\":3}]}}";

    private static string Play(int serverSeq, string playerId, float x, float z, string card = "Tank", float elixir = 2f) =>
        "{\"type\":\"play_card\",\"playerId\":\"" + playerId + "\",\"card\":\"" + card + "\",\"x\":" + x + ",\"z\":" + z +
        ",\"elixir\":" + elixir + ",\"serverSeq\":" + serverSeq + ",\"match\":{\"matchId\":\"other\"}}";

    private FakeSocket StartInMatch(string side, bool listen = true)
    {
        var socket = StartSignedIn();
        if (listen) Client.PlayReceived += plays.Add;
        socket.Send(MatchFound(side));
        RunUntil(() => Client.InOnlineMatch);
        return socket;
    }

    [Fact]
    public void The_second_player_sends_and_receives_positions_turned_half_a_turn()
    {
        var socket = StartInMatch("player2");

        Assert.True(Client.SendPlay(UnitKind.Sniper, new Vector3(2f, 0f, -5f)));
        socket.Send(Play(1, "rival", 3f, -4f));
        socket.Send(Play(2, PlayerId, -2f, 5f, "Sniper", elixir: 1.25f));
        RunUntil(() => plays.Count == 2);

        Assert.Equal("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Sniper\",\"x\":-2,\"z\":5}", socket.NextMessage());
        Assert.Equal((false, "Tank", new Vector3(-3f, 0f, 4f)), (plays[0].isLocal, plays[0].card, plays[0].position));
        Assert.Equal((true, "Sniper", new Vector3(2f, 0f, -5f), 1.25f), (plays[1].isLocal, plays[1].card, plays[1].position, plays[1].localElixir));
        Assert.Equal(1.25f, Client.ServerElixir);
    }

    [Fact]
    public void Plays_carry_their_tick_and_the_horizon_only_moves_on_from_relays_ticks_and_syncs()
    {
        var socket = StartSignedIn();
        Client.PlayReceived += plays.Add;
        Assert.Equal(long.MaxValue, Client.TickHorizon);
        socket.Send(MatchFound("player2").Replace("\"yourElixir\"", "\"horizon\":5,\"yourElixir\""));
        RunUntil(() => Client.InOnlineMatch);
        Assert.Equal((5L, true), (Client.TickHorizon, Client.MirrorsServerField));

        socket.Send("{\"type\":\"play_card\",\"playerId\":\"rival\",\"card\":\"Tank\",\"serverSeq\":1,\"tick\":40,\"horizon\":33}");
        socket.Send("{\"type\":\"match_tick\",\"matchId\":\"m-1\",\"horizon\":41}");
        socket.Send("{\"type\":\"match_tick\",\"matchId\":\"other\",\"horizon\":900}");
        socket.Send("{\"type\":\"match_tick\",\"matchId\":\"m-1\",\"horizon\":20}");
        RunUntil(() => plays.Count == 1);
        Settle();

        Assert.Equal(40L, plays[0].tick);
        Assert.Equal(41L, Client.TickHorizon);
        socket.Send("{\"type\":\"match_sync\",\"matchId\":\"m-1\",\"side\":\"player2\",\"horizon\":60,\"events\":[]}");
        RunUntil(() => Client.TickHorizon == 60L);
        Assert.Equal(60L, Client.TickHorizon);
    }

    [Fact]
    public void The_first_player_keeps_the_server_frame()
    {
        var socket = StartInMatch("player1");

        Assert.True(Client.SendPlay(UnitKind.Drone, new Vector3(2f, 0f, -5f)));
        socket.Send(Play(1, "rival", 3f, 4f));
        RunUntil(() => plays.Count == 1);

        Assert.Contains("\"x\":2,\"z\":-5", socket.NextMessage());
        Assert.Equal(new Vector3(3f, 0f, 4f), plays[0].position);
    }

    [Fact]
    public void A_play_relayed_live_and_again_in_a_sync_is_delivered_once_and_a_stale_number_is_dropped()
    {
        var socket = StartInMatch("player1");
        Assert.True(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));

        socket.Send(Play(1, PlayerId, 0f, -3f));
        socket.Send(Play(3, "rival", 1f, 3f));
        socket.Send("{\"type\":\"match_sync\",\"matchId\":\"m-1\",\"side\":\"player1\",\"events\":[" +
            "{\"playerId\":\"rival\",\"card\":\"Drone\",\"serverSeq\":2}," +
            "{\"playerId\":\"rival\",\"card\":\"Tank\",\"serverSeq\":3}," +
            "{\"playerId\":\"rival\",\"card\":\"Sniper\",\"x\":1,\"z\":2,\"serverSeq\":4}]}");
        RunUntil(() => plays.Count >= 3);
        Settle();

        Assert.Equal([1, 3, 4], plays.Select(p => p.serverSeq));
        Assert.Equal("Sniper", plays[2].card);
        // A re-sync of the running match keeps the play count.
        Assert.True(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));
        socket.NextMessage();
        Assert.Contains("\"clientSeq\":2", socket.NextMessage());
    }

    [Fact]
    public void Plays_that_arrive_before_anyone_listens_wait_and_are_flushed_in_arrival_order()
    {
        var socket = StartInMatch("player1", listen: false);
        socket.Send(Play(1, "rival", 1f, 3f, "Drone"));
        socket.Send(Play(2, "rival", 1f, 3f, "Tank"));
        RunFor(0.2);

        Client.FlushPendingPlays();
        Client.PlayReceived += plays.Add;
        Assert.Empty(plays);
        Client.FlushPendingPlays();

        Assert.Equal(["Drone", "Tank"], plays.Select(p => p.card));
    }

    [Fact]
    public void A_new_match_resets_the_counters_and_the_queued_plays()
    {
        var socket = StartInMatch("player1", listen: false);
        socket.Send(Play(5, "rival", 1f, 3f));
        Assert.True(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));
        RunFor(0.2);

        socket.Send(MatchFound("player1", matchId: "m-2"));
        RunUntil(() => Client.MatchId == "m-2");
        socket.Send(Play(1, "rival", 1f, 3f, "Drone"));
        RunFor(0.2);
        Client.PlayReceived += plays.Add;
        Client.FlushPendingPlays();
        Assert.True(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));

        Assert.Equal(["Drone"], plays.Select(p => p.card));
        socket.NextMessage();
        Assert.Contains("\"clientSeq\":1", socket.NextMessage());
    }

    [Fact]
    public void Plays_before_the_server_start_time_are_refused_locally_and_the_server_clock_runs_ahead()
    {
        var socket = StartSignedIn();
        var clock = new ManualUtcClock();
        Engine.Utc = clock;
        long serverNow = clock.NowMs + 10_000;
        socket.Send(MatchFound("player1", startAt: serverNow + 400, serverTime: serverNow));
        RunUntil(() => Client.InOnlineMatch);

        Assert.Equal(serverNow, Client.GetServerNowMs());
        clock.Advance(399);
        Assert.False(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));
        clock.Advance(1);
        Assert.True(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));

        Assert.Contains("\"clientSeq\":1", socket.NextMessage());
    }

    [Theory]
    [InlineData("player1", MatchOutcome.LocalWin, "player1")]
    [InlineData("player2", MatchOutcome.LocalWin, "player2")]
    [InlineData("player2", MatchOutcome.RemoteWin, "player1")]
    [InlineData("player1", MatchOutcome.RemoteWin, "player2")]
    [InlineData("player2", MatchOutcome.Draw, "draw")]
    public void The_result_report_names_the_side_this_client_saw_win(string side, MatchOutcome outcome, string reported)
    {
        var socket = StartInMatch(side);

        Client.ReportResult(outcome);

        // No battle in this test: no state hash to send.
        Assert.Equal("{\"type\":\"match_result\",\"winnerSide\":\"" + reported + "\",\"stateHash\":\"\",\"endTick\":0}", socket.NextMessage());
    }

    [Fact]
    public void The_result_report_carries_the_battle_s_final_state_hash_and_end_tick()
    {
        var socket = StartInMatch("player1");
        var battle = new SceneObject("Match").AddComponent<BraskMatchController>();
        battle.FinishMatch(MatchOutcome.LocalWin);
        battle.StepOnce();

        Client.ReportResult(MatchOutcome.LocalWin);

        string expected = battle.FinalStateHash!.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("{\"type\":\"match_result\",\"winnerSide\":\"player1\",\"stateHash\":\"" + expected + "\",\"endTick\":0}", socket.NextMessage());
    }

    [Theory]
    [InlineData("{\"type\":\"match_finished\",\"reward\":{\"rewardCard\":\"Tank\",\"cardCopies\":3,\"trophies\":25}}", "+3 Tank cards • Trophies 25")]
    [InlineData("{\"type\":\"match_finished\"}", "MATCH SAVED ON SERVER")]
    public void The_server_finishing_the_match_ends_it_with_the_reward_summary_and_a_profile_refresh(string message, string summary)
    {
        var socket = StartInMatch("player1");
        Server.Answer("GET /me", 200, "{\"player\":" + PlayerJson(extra: ",\"wins\":1") + "}");
        int finished = 0;
        Client.ServerMatchFinished += () => finished++;

        socket.Send(message);
        RunUntil(() => finished == 1);
        RunUntil(() => BraskPlayerProgress.Load().wins == 1);

        Assert.Equal((summary, BraskOnlineStatus.MatchFinished, false), (Client.LastRewardSummary, Client.StatusText, Client.InOnlineMatch));
        Assert.Equal("m-1", Client.MatchId);
        Client.ReportResult(MatchOutcome.LocalWin);
        Assert.False(Client.SendPlay(UnitKind.Tank, new Vector3(0f, 0f, -3f)));
    }

    [Fact]
    public void A_greeting_that_names_a_running_match_applies_it_and_asks_for_the_missed_plays()
    {
        var socket = StartInMatch("player2");
        socket.Send(Play(7, "rival", 1f, 3f));
        RunUntil(() => plays.Count == 1);
        int ready = 0;
        Client.MatchReady += () => ready++;

        socket.Send("{\"type\":\"auth_ok\",\"player\":" + PlayerJson() + ",\"matchmaking\":{\"status\":\"matched\"," +
            "\"match\":{\"matchId\":\"m-1\",\"side\":\"player2\",\"yourElixir\":3}}}");
        RunUntil(() => ready == 1);

        Assert.Equal("{\"type\":\"sync_request\",\"afterSeq\":7}", socket.NextMessage());
        Assert.Equal(3f, Client.ServerElixir);
    }

    [Fact]
    public void An_idle_sync_changes_nothing_even_with_events()
    {
        var socket = StartInMatch("player1");
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;

        socket.Send("{\"type\":\"match_sync\",\"status\":\"idle\",\"matchId\":\"m-9\",\"events\":[{\"card\":\"Tank\",\"serverSeq\":1}]}");
        socket.Send("{\"type\":\"opponent_reconnected\"}");
        RunUntil(() => statuses.Count > 0);

        Assert.Empty(plays);
        Assert.Equal("m-1", Client.MatchId);
        Assert.Equal([BraskOnlineStatus.RivalReconnected], statuses);
        Assert.Equal("{\"type\":\"sync_request\",\"afterSeq\":0}", socket.NextMessage());
    }

    [Fact]
    public void Card_levels_come_from_the_owner_server_profile()
    {
        StartInMatch("player1");

        Assert.Equal(1.16f, Client.ApplyOnlineCardLevel(UnitStats.Create(UnitKind.Tank), localOwner: false), 5);
        Assert.Equal(1f, Client.ApplyOnlineCardLevel(UnitStats.Create(UnitKind.Drone), localOwner: false));
        Assert.Equal(1f, Client.ApplyOnlineCardLevel(UnitStats.Create(UnitKind.Tank), localOwner: true));
        var rival = Client.OpponentIdentity()!;
        Assert.Equal(("Norway", "NO"), (rival.countryName, rival.countryCode));
    }

    [Fact]
    public void A_match_with_a_blank_id_changes_nothing_not_even_the_status()
    {
        var socket = StartSignedIn();
        int ready = 0;
        Client.MatchReady += () => ready++;
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;

        socket.Send(MatchFound("player2", matchId: " "));
        socket.Send("{\"type\":\"queue_status\",\"status\":\"matched\",\"match\":{\"side\":\"player1\"}}");
        socket.Send("{\"type\":\"opponent_disconnected\"}");
        RunUntil(() => statuses.Count > 0);

        Assert.Equal((0, false, null), (ready, Client.InOnlineMatch, Client.Side));
        Assert.Equal([BraskOnlineStatus.RivalDisconnected], statuses);
    }

    [Fact]
    public void Giving_the_match_up_sends_a_forfeit_and_a_greeting_for_it_later_does_not_start_it_again()
    {
        var socket = StartInMatch("player1");

        Client.ForfeitMatch();
        Assert.Equal("{\"type\":\"forfeit\"}", socket.NextMessage());

        int ready = 0;
        Client.MatchReady += () => ready++;
        socket.Send("{\"type\":\"auth_ok\",\"player\":" + PlayerJson() + ",\"matchmaking\":{\"status\":\"matched\",\"match\":{\"matchId\":\"m-1\",\"side\":\"player1\"}}}");
        RunFor(0.3);
        Assert.Equal(0, ready);
    }

    [Fact]
    public void A_decision_that_comes_after_the_player_went_back_to_the_menu_still_reaches_the_profile()
    {
        var socket = StartInMatch("player1");
        Client.ReportResult(MatchOutcome.LocalWin);
        socket.NextMessage();

        // "RETURN TO MENU" before the server decided: the scene and its client are built anew.
        Scene.Load(static _ => { });
        Server.Answer("GET /me", 200, "{\"player\":" + PlayerJson() + "}")
            .Answer("GET /me", 200, "{\"player\":" + PlayerJson(extra: ",\"wins\":1") + "}");
        StartClient();
        int ready = 0;
        Client.MatchReady += () => ready++;
        var again = WaitForSocket();
        again.Send("{\"type\":\"auth_ok\",\"player\":" + PlayerJson() + ",\"matchmaking\":{\"status\":\"matched\",\"match\":{\"matchId\":\"m-1\",\"side\":\"player1\"}}}");
        again.Send("{\"type\":\"match_finished\",\"winnerSide\":\"player1\",\"status\":\"finished\",\"reward\":{\"gold\":100,\"cardCopies\":3,\"rewardCard\":\"Tank\"}}");
        RunUntil(() => BraskPlayerProgress.Load().wins == 1);

        Assert.Equal((0, false), (ready, Client.InOnlineMatch));
        Assert.Equal(MatchOutcome.LocalWin, Client.ServerOutcome);
        // The menu, shown by now, says what was decided.
        Assert.Equal("ONLINE • MATCH FINISHED • VICTORY", BraskMenuTexts.StatusLine(Client));
    }

    [Theory]
    [InlineData("{\"type\":\"opponent_disconnected\",\"graceSeconds\":12}", 12_000L)]
    [InlineData("{\"type\":\"opponent_disconnected\"}", 20_000L)]
    public void The_rival_going_away_starts_its_grace_and_coming_back_ends_it(string message, long graceMs)
    {
        var socket = StartInMatch("player1");
        long before = Engine.Utc.NowMs;

        socket.Send(message);
        RunUntil(() => Client.RivalGraceEndsAtMs > 0);
        Assert.InRange(Client.RivalGraceEndsAtMs - before, graceMs, graceMs + 2_000);

        socket.Send("{\"type\":\"opponent_reconnected\"}");
        RunUntil(() => Client.RivalGraceEndsAtMs == 0);
        Assert.True(Client.RivalBackAtMs >= before);
    }

    [Theory]
    [InlineData("player1", "player1", MatchOutcome.LocalWin, "MATCH FINISHED • VICTORY")]
    [InlineData("player2", "player1", MatchOutcome.RemoteWin, "MATCH FINISHED • DEFEAT")]
    [InlineData("player2", "draw", MatchOutcome.Draw, "MATCH FINISHED • DRAW")]
    public void The_servers_decision_is_kept_as_this_sides_outcome_with_its_status_and_reward(string side, string winner, MatchOutcome outcome, string statusLine)
    {
        var socket = StartInMatch(side);

        socket.Send("{\"type\":\"match_finished\",\"winnerSide\":\"" + winner + "\",\"status\":\"forfeit\",\"reward\":{\"gold\":100,\"xp\":80,\"trophies\":25,\"cardCopies\":3,\"rewardCard\":\"Tank\"}}");
        RunUntil(() => !Client.InOnlineMatch);

        Assert.Equal((outcome, "forfeit", 100), (Client.ServerOutcome, Client.ServerResultStatus, Client.LastReward!.gold));
        Assert.Equal(statusLine, Client.StatusText);
    }

    [Theory]
    [InlineData(5_000L, true)]
    [InlineData(-5_000L, false)]
    public void A_later_greeting_without_the_running_match_means_the_server_lost_it(long greetingAfterMatch, bool lost)
    {
        var socket = StartSignedIn();
        socket.Send(MatchFound("player1", serverTime: 1_000_000));
        RunUntil(() => Client.InOnlineMatch);

        socket.Send("{\"type\":\"auth_ok\",\"serverTime\":" + (1_000_000 + greetingAfterMatch) + ",\"matchmaking\":{\"status\":\"idle\"}}");
        RunFor(0.3);

        Assert.Equal((lost, !lost), (Client.MatchLostByServer, Client.InOnlineMatch));
        if (lost) Assert.Equal(BraskOnlineStatus.ServerLostMatch, Client.StatusText);
    }

    [Fact]
    public void A_rejected_play_is_passed_on_with_the_servers_reason()
    {
        var socket = StartInMatch("player1");
        var reasons = new List<string>();
        Client.PlayRejected += reasons.Add;

        socket.Send("{\"type\":\"play_rejected\",\"reason\":\"not your half\"}");
        RunUntil(() => reasons.Count == 1);

        Assert.Equal(["not your half"], reasons);
        Assert.Equal(BraskOnlineStatus.PlayRejectedPrefix + "not your half", Client.StatusText);
    }

    [Theory]
    [InlineData(100, 25, 80, 3, "Tank", "+100 Coins • +25 Trophies • +80 XP • +3 Tank cards")]
    [InlineData(25, -10, 25, 1, "Drone", "+25 Coins • -10 Trophies • +25 XP • +1 Drone cards")]
    [InlineData(50, 0, 40, 2, "Sniper", "+50 Coins • +40 XP • +2 Sniper cards")]
    [InlineData(0, 0, 0, 0, null, "MATCH SAVED ON SERVER")]
    public void The_full_reward_line_names_everything_booked(int gold, int trophies, int xp, int copies, string? card, string line)
    {
        var reward = new OnlineReward { gold = gold, trophies = trophies, xp = xp, cardCopies = copies, rewardCard = card };
        Assert.Equal(line, BraskOnlineClient.FullRewardLine(reward));
    }
}

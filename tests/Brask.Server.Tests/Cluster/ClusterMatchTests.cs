namespace BraskGame.Server.Tests;

/// <summary>Several server nodes as real processes, one cluster, players spread over them.</summary>
public sealed class ClusterMatchTests
{
    [Fact]
    public async Task Players_on_two_nodes_are_paired_play_a_whole_match_and_see_it_in_their_history_on_both()
    {
        await using var cluster = await TestCluster.StartAsync(2);
        var (alpha, bravo) = (cluster.Nodes[0], cluster.Nodes[1]);
        using var alphaApi = TestCluster.Api(alpha);
        using var bravoApi = TestCluster.Api(bravo);
        var one = await alphaApi.GuestAsync("One");
        var two = await bravoApi.GuestAsync("Two");
        await using var oneSocket = await SocketClient.ConnectAsync(alpha.BaseUri, one.Token);
        await using var twoSocket = await SocketClient.ConnectAsync(bravo.BaseUri, two.Token);
        await oneSocket.NextAsync("auth_ok");
        await twoSocket.NextAsync("auth_ok");

        Assert.Equal("searching", (await alphaApi.PostAsync("/matchmaking/join", "{}", one.Token)).Body.Str("status"));
        var matched = await bravoApi.PostAsync("/matchmaking/join", "{}", two.Token);
        Assert.Equal("matched", matched.Body.Str("status"));
        var foundOne = await oneSocket.NextAsync("match_found");
        var foundTwo = await twoSocket.NextAsync("match_found");
        Assert.Equal((foundOne.Str("matchId"), "player1", "player2"), (foundTwo.Str("matchId"), foundOne.Str("side"), foundTwo.Str("side")));
        await ClusterPlay.WaitForStartAsync(foundOne);

        await oneSocket.PlayAsync(1, "Infantry", 1, -5);
        await twoSocket.PlayAsync(1, "Sniper", -1, 5);
        var firstSeen = (await oneSocket.NextAsync("play_card"), await twoSocket.NextAsync("play_card"));
        var secondSeen = (await oneSocket.NextAsync("play_card"), await twoSocket.NextAsync("play_card"));
        Assert.Equal(firstSeen.Item1.GetRawText(), firstSeen.Item2.GetRawText());
        Assert.Equal(secondSeen.Item1.GetRawText(), secondSeen.Item2.GetRawText());
        Assert.Equal([1, 2], new[] { firstSeen.Item1.Int("serverSeq"), secondSeen.Item1.Int("serverSeq") });

        await oneSocket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        await twoSocket.SendAsync(new { type = "match_result", winnerSide = "player2" });
        var finishedOne = await oneSocket.NextAsync("match_finished");
        var finishedTwo = await twoSocket.NextAsync("match_finished");
        Assert.Equal(("player2", "finished"), (finishedOne.Str("winnerSide"), finishedOne.Str("status")));
        Assert.Equal(25, finishedTwo.GetProperty("reward").Int("trophies"));

        foreach (var (api, token) in new[] { (alphaApi, one.Token), (bravoApi, one.Token), (alphaApi, two.Token), (bravoApi, two.Token) })
        {
            var history = (await api.GetAsync("/matches/history", token)).Body.GetProperty("matches");
            Assert.Equal(foundOne.Str("matchId"), history[0].Str("id"));
            Assert.Equal(two.Id, history[0].Str("winner_id"));
        }

        // A second socket on the other node replaces the first.
        await using var twoAgain = await SocketClient.ConnectAsync(alpha.BaseUri, two.Token);
        await twoAgain.NextAsync("auth_ok");
        await twoSocket.WaitClosedAsync();
        Assert.True(twoAgain.IsOpen);

        // Signing out through one node closes the socket held by the other.
        await bravoApi.PostAsync("/auth/logout", "{}", one.Token);
        await oneSocket.WaitClosedAsync();
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, oneSocket.CloseStatus);
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("stopped")]
    public async Task A_match_whose_node_is_lost_goes_on_on_the_other_node_from_its_last_acknowledged_play(string how)
    {
        await using var cluster = await TestCluster.StartAsync(2, "--Brask:ReconnectGraceSeconds=10", "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=10");
        var (one, two) = (await ClusterPlayer.SignUpAsync(cluster.Nodes[0], "One"), await ClusterPlayer.SignUpAsync(cluster.Nodes[1], "Two"));
        var found = await ClusterPlayer.PairAsync(one, two);
        await ClusterPlay.WaitForStartAsync(found);
        await Task.Delay(600);
        await one.Socket.PlayAsync(1, "Infantry", 1, -5);
        await two.Socket.PlayAsync(1, "Sniper", -1, 5);
        await one.Socket.PlayAsync(2, "Tank", 2, -6);
        var acknowledged = new List<string>();
        for (int i = 0; i < 3; i++) acknowledged.Add((await two.Socket.NextAsync("play_card")).GetRawText());

        // The node that runs the match dies; its player comes back through the other node.
        var dying = await cluster.NodeRunningAsync(found.Str("matchId"));
        var (lost, kept) = dying == one.Node ? (one, two) : (two, one);
        if (how == "killed") dying.Kill();
        else await dying.StopAsync(TimeSpan.FromSeconds(20));
        await lost.ReconnectAsync(kept.Node);
        var sync = await lost.SyncAsync(0, TimeSpan.FromSeconds(15));

        Assert.Equal(found.Str("matchId"), sync.Str("matchId"));
        Assert.Equal(acknowledged, sync.GetProperty("events").EnumerateArray().Select(play => play.GetRawText()));
        // The hand went on too: the card played first has gone to the back of the queue.
        await one.Socket.PlayAsync(3, "Infantry", 0, -4);
        Assert.Equal("card not in hand", (await one.Socket.NextAsync("play_rejected", TimeSpan.FromSeconds(10))).Str("reason"));
        await one.Socket.PlayAsync(4, "Helicopter", 0, -4);
        var relayed = await two.Socket.NextAsync("play_card", TimeSpan.FromSeconds(15));
        Assert.Equal((4, "Helicopter"), (relayed.Int("serverSeq"), relayed.Str("card")));
        await one.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player1" });
        // Both sockets hear the decision by themselves, whichever grains started anew without them.
        foreach (var player in new[] { one, two })
        {
            var finished = await player.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(10));
            Assert.Equal(("player1", "finished"), (finished.Str("winnerSide"), finished.Str("status")));
        }
        var history = (await kept.Api.GetAsync("/matches/history", lost.Guest.Token)).Body.GetProperty("matches");
        Assert.Equal(found.Str("matchId"), history[0].Str("id"));
        await ClusterPlayer.DisposeAsync(one, two);
    }

    [Fact]
    public async Task When_the_node_of_a_players_socket_dies_and_the_match_lives_on_the_rival_is_told_and_wins_after_the_grace()
    {
        await using var cluster = await TestCluster.StartAsync(2, "--Brask:ReconnectGraceSeconds=3");
        var (one, two) = (await ClusterPlayer.SignUpAsync(cluster.Nodes[0], "One"), await ClusterPlayer.SignUpAsync(cluster.Nodes[1], "Two"));
        var found = await ClusterPlayer.PairAsync(one, two);
        await ClusterPlay.WaitForStartAsync(found);

        // The node that does not run the match dies, and its player never comes back.
        var matchNode = await cluster.NodeRunningAsync(found.Str("matchId"));
        var (gone, staying) = matchNode == one.Node ? (two, one) : (one, two);
        gone.Node.Kill();

        Assert.Equal(3, (await staying.Socket.NextAsync("opponent_disconnected", TimeSpan.FromSeconds(10))).Int("graceSeconds"));
        var finished = await staying.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(15));
        Assert.Equal((staying == one ? "player1" : "player2", "forfeit"), (finished.Str("winnerSide"), finished.Str("status")));
        await ClusterPlayer.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_node_added_while_a_match_runs_takes_new_players_and_the_match_goes_on()
    {
        await using var cluster = await TestCluster.StartAsync(2, "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=10");
        var (one, two) = (await ClusterPlayer.SignUpAsync(cluster.Nodes[0], "One"), await ClusterPlayer.SignUpAsync(cluster.Nodes[1], "Two"));
        var running = await ClusterPlayer.PairAsync(one, two);
        await ClusterPlay.WaitForStartAsync(running);

        var added = await cluster.AddNodeAsync();
        var (three, four) = (await ClusterPlayer.SignUpAsync(added, "Three"), await ClusterPlayer.SignUpAsync(added, "Four"));
        var fresh = await ClusterPlayer.PairAsync(three, four);
        await one.Socket.PlayAsync(1, "Sniper", 0, -3);

        Assert.NotEqual(running.Str("matchId"), fresh.Str("matchId"));
        Assert.Equal("Sniper", (await two.Socket.NextAsync("play_card")).Str("card"));
        await ClusterPlay.WaitForStartAsync(fresh);
        await four.Socket.PlayAsync(1, "Infantry", 0, 4);
        var seen = await three.Socket.NextAsync("play_card");
        Assert.Equal(("Infantry", four.Guest.Id), (seen.Str("card"), seen.Str("playerId")));
        await ClusterPlayer.DisposeAsync(one, two, three, four);
    }

    [Fact]
    public async Task Players_waiting_when_the_matchmakers_node_dies_are_still_waiting_and_get_paired()
    {
        await using var cluster = await TestCluster.StartAsync(2);
        using (var any = TestCluster.Api(cluster.Nodes[0]))
        {
            var starter = await any.GuestAsync("Starter");
            var idle = await any.GetAsync("/matchmaking/status", starter.Token);
            Assert.Equal("idle", idle.Body.Str("status"));
        }
        var dying = await cluster.NodeRunningMatchmakerAsync();
        var staying = cluster.Nodes.Single(node => node != dying);
        var waiting = await ClusterPlayer.SignUpAsync(staying, "Waiting");
        var late = await ClusterPlayer.SignUpAsync(staying, "Late");
        Assert.Equal("searching", (await waiting.Api.PostAsync("/matchmaking/join", "{}", waiting.Guest.Token)).Body.Str("status"));

        dying.Kill();
        var status = await waiting.Api.GetAsync("/matchmaking/status", waiting.Guest.Token);
        var joined = await late.Api.PostAsync("/matchmaking/join", "{}", late.Guest.Token);

        Assert.Equal("searching", status.Body.Str("status"));
        Assert.Equal("matched", joined.Body.Str("status"));
        // The waiting player's game learns of the match as it does while searching: by its socket or its next poll.
        var polled = await waiting.Api.GetAsync("/matchmaking/status", waiting.Guest.Token);
        Assert.Equal(("matched", joined.Body.GetProperty("match").Str("matchId")), (polled.Body.Str("status"), polled.Body.GetProperty("match").Str("matchId")));
        await ClusterPlayer.DisposeAsync(waiting, late);
    }
}

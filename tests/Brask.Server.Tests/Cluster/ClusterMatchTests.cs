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
    }
}

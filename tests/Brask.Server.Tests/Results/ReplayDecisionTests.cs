using System.Text.Json;

namespace BraskGame.Server.Tests;

/// <summary>
/// The server decides by replaying the play log with the battle rules: a short match (2 s) in which
/// player1's infantry is alive at the time-out wins it on the health count, whatever the players
/// report; the reported state hashes are compared and counted. Where reports decide, a long overtime
/// keeps the server from deciding on its own at the end of play before they arrive.
/// </summary>
public sealed class ReplayDecisionTests : IAsyncLifetime
{
    private const long EndOfRegulationTick = 2 * 60;

    private TestServer? server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
    }

    private async Task StartServerAsync(int overtimeSeconds) => server = await TestServer.StartAsync(
        "--Brask:ResultsByReplay=true", "--Brask:TestBattleRules=true", "--Brask:MatchSeconds=2", $"--Brask:OvertimeSeconds={overtimeSeconds}", "--Brask:DoubleEnergySeconds=1");

    private MatchFinisher Finisher => server!.Service<MatchFinisher>();

    [Fact]
    public async Task A_match_replayed_from_its_log_gives_the_result_both_clients_computed()
    {
        await StartServerAsync(overtimeSeconds: 30);
        var (one, two) = await PairAndStartAsync();
        var play = await PlayInfantryAsync(one, two);
        string hash = ClientHash(play);

        var (first, second) = await ReportAsync(one, "player1", hash, two, "player1", hash);

        Assert.All(new[] { first, second }, finished => Assert.Equal(("player1", "replayed"), (finished.Str("winnerSide"), finished.Str("status"))));
        // The first report may already decide (the replay saw the end); the second then comes too late to count.
        Assert.InRange(Finisher.HashesCompared, 1L, 2L);
        Assert.Equal(0L, Finisher.HashMismatches);
        var row = (await server!.Api.GetAsync("/matches/history", one.Token)).Body.GetProperty("matches")[0];
        Assert.Equal((one.Id, "replayed"), (row.Str("winner_id"), row.Str("status")));

        // The log is kept, for both players to watch the battle again, and for nobody else.
        var kept = (await server.Api.GetAsync($"/matches/{one.MatchId}/replay", two.Token)).Body;
        Assert.Equal((one.MatchId, "Alpha", "Bravo", "player1", 2f), (kept.Str("matchId"), kept.Str("player1Name"), kept.Str("player2Name"), kept.Str("winnerSide"), kept.Float("matchSeconds")));
        var keptPlay = kept.GetProperty("plays").EnumerateArray().Single();
        Assert.Equal((play.Long("tick"), "player1", "Infantry", -5f), (keptPlay.Long("tick"), keptPlay.Str("side"), keptPlay.Str("card"), keptPlay.Float("z")));
        Assert.Equal(8, kept.GetProperty("player1Cards").GetArrayLength());
        var stranger = await server.Api.GuestAsync("Stranger");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Api.GetAsync($"/matches/{one.MatchId}/replay", stranger.Token)).Status);
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_false_win_is_overruled_by_the_replay_and_its_hash_counted_as_a_mismatch()
    {
        await StartServerAsync(overtimeSeconds: 30);
        var (one, two) = await PairAndStartAsync();
        await PlayInfantryAsync(one, two);

        await two.Socket.SendAsync(new { type = "match_result", winnerSide = "player2", stateHash = "00000000deadbeef", endTick = 30 });
        var finished = await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(10));

        var told = await two.Socket.NextAsync("match_finished");
        Assert.All(new[] { finished, told }, message => Assert.Equal(("player1", "replayed"), (message.Str("winnerSide"), message.Str("status"))));
        Assert.Equal((1L, 1L), (Finisher.HashesCompared, Finisher.HashMismatches));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Without_any_report_the_replay_decides_when_play_is_over(bool withPlay)
    {
        await StartServerAsync(overtimeSeconds: 1);
        var (one, two) = await PairAndStartAsync();
        if (withPlay) await PlayInfantryAsync(one, two);

        var finished = await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(10));

        // Level sides go to overtime and then to a draw; a living unit tips the health count.
        Assert.Equal((withPlay ? "player1" : "draw", "replayed"), (finished.Str("winnerSide"), finished.Str("status")));
        Assert.True(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - one.StartAt >= 3000, "decided before play was over");
        Assert.Equal(0L, Finisher.HashesCompared);
        await MatchSetup.DisposeAsync(one, two);
    }

    private async Task<(Contender One, Contender Two)> PairAndStartAsync()
    {
        var pair = await MatchSetup.PairAsync(server!);
        await MatchSetup.WaitForStartAsync(pair.First);
        return pair;
    }

    private static async Task<JsonElement> PlayInfantryAsync(Contender one, Contender two)
    {
        await one.Socket.PlayAsync(1, "Infantry", 0f, -5f);
        await two.Socket.NextAsync("play_card");
        return await one.Socket.NextAsync("play_card");
    }

    /// <summary>What the first player's client computes from the relayed play: the battle rules run to the end.</summary>
    private static string ClientHash(JsonElement play)
    {
        var plays = new[] { new BraskReplayPlay(play.Long("tick"), play.Int("serverSeq"), true, UnitKind.Infantry, play.Float("x"), play.Float("z")) };
        var battle = BraskReplay.Run(plays, 1000, (_, _) => 1f, 2f, 30f);
        Assert.True(battle.Ended);
        return MatchReplays.HashText(battle.StateHash);
    }

    private static async Task<(JsonElement, JsonElement)> ReportAsync(Contender one, string firstClaim, string firstHash, Contender two, string secondClaim, string secondHash)
    {
        // A client reports when its battle has ended, at the time-out here: once a horizon past it is announced.
        var bound = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!one.Socket.All().Any(message => SocketClient.TypeOf(message) == "match_tick" && message.Long("horizon") > EndOfRegulationTick))
        {
            Assert.True(DateTime.UtcNow < bound, "no horizon past the end of regulation was announced");
            await Task.Delay(10);
        }
        await one.Socket.SendAsync(new { type = "match_result", winnerSide = firstClaim, stateHash = firstHash, endTick = 120 });
        await two.Socket.SendAsync(new { type = "match_result", winnerSide = secondClaim, stateHash = secondHash, endTick = 120 });
        return (await one.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(10)), await two.Socket.NextAsync("match_finished", TimeSpan.FromSeconds(10)));
    }
}

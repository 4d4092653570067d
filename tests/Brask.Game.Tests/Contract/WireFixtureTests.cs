using System.Reflection;
using System.Text.Json;
using BraskGame.Platform;

namespace BraskGame.Tests.Contract;

/// <summary>
/// The wire messages shared with the server's tests (tests/Contract): the game writes every
/// request exactly as its fixture, and reads every answer without losing a member.
/// </summary>
public sealed class WireFixtureTests
{
    private static readonly Dictionary<string, Type> RecordOf = new()
    {
        ["auth-guest.request.json"] = typeof(GuestRequest),
        ["auth-guest.answer.json"] = typeof(AuthResponse),
        ["me.answer.json"] = typeof(MeResponse),
        ["profile.request.json"] = typeof(ProfileRequest),
        ["auth-upgrade.request.json"] = typeof(AccountRequest),
        ["auth-login.request.json"] = typeof(LoginRequest),
        ["cards-upgrade.request.json"] = typeof(UpgradeRequest),
        ["cards-upgrade.answer.json"] = typeof(UpgradeResponse),
        ["cards-upgrade-refused.answer.json"] = typeof(UpgradeResponse),
        ["leaderboard.answer.json"] = typeof(LeaderboardResponse),
        ["history.answer.json"] = typeof(MatchHistoryResponse),
        ["matchmaking-searching.answer.json"] = typeof(QueueResponse),
        ["matchmaking-matched.answer.json"] = typeof(QueueResponse),
        ["unauthorized.answer.json"] = typeof(WsEnvelope),
        ["ws-auth_ok.answer.json"] = typeof(WsEnvelope),
        ["ws-queue_status.answer.json"] = typeof(WsEnvelope),
        ["ws-match_found.answer.json"] = typeof(WsEnvelope),
        ["ws-play_card.answer.json"] = typeof(WsEnvelope),
        ["ws-match_sync.answer.json"] = typeof(WsEnvelope),
        ["ws-match_tick.answer.json"] = typeof(WsEnvelope),
        ["ws-play_rejected.answer.json"] = typeof(WsEnvelope),
        ["ws-opponent_disconnected.answer.json"] = typeof(WsEnvelope),
        ["ws-opponent_reconnected.answer.json"] = typeof(WsEnvelope),
        ["ws-match_finished.answer.json"] = typeof(WsEnvelope),
        ["ws-play_card.request.json"] = typeof(PlayRequest),
        ["ws-sync_request.request.json"] = typeof(SyncRequest),
        ["ws-match_result.request.json"] = typeof(MatchResultRequest),
        ["ws-forfeit.request.json"] = typeof(ForfeitRequest),
    };

    public static TheoryData<string> Fixtures() => new(FixtureFiles().Select(Path.GetFileName)!);

    private static string FixtureFolder => Path.Combine(AppContext.BaseDirectory, "Contract");

    private static IEnumerable<string> FixtureFiles() => Directory.EnumerateFiles(FixtureFolder, "*.json").Order(StringComparer.Ordinal);

    [Fact]
    public void Every_fixture_names_the_record_that_carries_it()
    {
        Assert.Equal(RecordOf.Keys.Order(StringComparer.Ordinal), FixtureFiles().Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_game_writes_each_request_as_its_fixture_and_reads_each_answer_whole(string name)
    {
        string text = File.ReadAllText(Path.Combine(FixtureFolder, name)).Trim();
        var record = Read(RecordOf[name], text);
        string written = Write(RecordOf[name], record);

        if (name.EndsWith(".request.json", StringComparison.Ordinal))
        {
            Assert.Equal(text, written);
            return;
        }
        using var fixture = JsonDocument.Parse(text);
        using var reread = JsonDocument.Parse(written);
        AssertContains(fixture.RootElement, reread.RootElement, "$");
    }

    [Fact]
    public void The_match_channel_fixtures_read_as_the_client_reads_them()
    {
        var found = Read<WsEnvelope>("ws-match_found.answer.json");
        Assert.Equal(("m-5d1e", "player1", 1766480003000L, 5f, "Norway"), (found.matchId, found.side, found.startAt, found.yourElixir, found.opponent!.countryName));
        var greeting = Read<WsEnvelope>("ws-auth_ok.answer.json");
        Assert.Equal(("matched", "m-5d1e"), (greeting.matchmaking!.status, greeting.matchmaking.match!.matchId));
        var sync = Read<WsEnvelope>("ws-match_sync.answer.json");
        Assert.Equal(("Tank", 1, -4f), (sync.events![0].card, sync.events[0].serverSeq, sync.events[0].z));
        Assert.Equal((372L, 369L, 377L, 5L), (sync.events[0].tick, sync.events[0].horizon, sync.horizon, found.horizon));
        var tick = Read<WsEnvelope>("ws-match_tick.answer.json");
        Assert.Equal(("m-5d1e", 377L), (tick.matchId, tick.horizon));
        // A message without a horizon leaves the client's as it was.
        Assert.Equal(-1L, Read<WsEnvelope>("ws-opponent_reconnected.answer.json").horizon);
        var finished = Read<WsEnvelope>("ws-match_finished.answer.json");
        Assert.Equal(("Tank", 3, 25), (finished.reward!.rewardCard, finished.reward.cardCopies, finished.reward.trophies));
        var history = Read<MatchHistoryResponse>("history.answer.json");
        Assert.Equal(("7f3c2a9e", "Bo"), (history.matches![0].winner_id, history.matches[0].player2_name));
    }

    private static T Read<T>(string name) where T : class, new()
    {
        Assert.True(JsonFields.TryRead<T>(File.ReadAllText(Path.Combine(FixtureFolder, name)), out var record, out var error), error);
        return record;
    }

    private static object Read(Type type, string text)
    {
        var args = new object?[] { text, null, null };
        bool read = (bool)ReadMethod.MakeGenericMethod(type).Invoke(null, args)!;
        Assert.True(read, (string?)args[2]);
        return args[1]!;
    }

    private static string Write(Type type, object record) => (string)WriteMethod.MakeGenericMethod(type).Invoke(null, [record])!;

    private static readonly MethodInfo ReadMethod = typeof(JsonFields).GetMethod(nameof(JsonFields.TryRead))!;
    private static readonly MethodInfo WriteMethod = typeof(JsonFields).GetMethod(nameof(JsonFields.Write))!;

    /// <summary>Every member of the fixture is in the game's copy, under the same name, with the same value.</summary>
    private static void AssertContains(JsonElement fixture, JsonElement copy, string path)
    {
        switch (fixture.ValueKind)
        {
            case JsonValueKind.Object:
                Assert.True(copy.ValueKind == JsonValueKind.Object, path + " is no object in the game's record");
                foreach (var member in fixture.EnumerateObject())
                {
                    Assert.True(copy.TryGetProperty(member.Name, out var copied), path + "." + member.Name + " has no field in the game's record");
                    AssertContains(member.Value, copied, path + "." + member.Name);
                }
                break;
            case JsonValueKind.Array:
                Assert.Equal(fixture.GetArrayLength(), copy.GetArrayLength());
                for (int i = 0; i < fixture.GetArrayLength(); i++) AssertContains(fixture[i], copy[i], path + "[" + i + "]");
                break;
            case JsonValueKind.Number:
                Assert.True(copy.ValueKind == JsonValueKind.Number && copy.GetDouble() == fixture.GetDouble(), path + " reads back as " + copy);
                break;
            default:
                Assert.True(fixture.ValueKind == copy.ValueKind && fixture.ToString() == copy.ToString(), path + " reads back as " + copy);
                break;
        }
    }
}

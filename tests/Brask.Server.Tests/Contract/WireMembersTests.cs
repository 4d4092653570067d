using System.Text;
using System.Text.Json;

namespace BraskGame.Server.Tests.Contract;

/// <summary>
/// The envelope is one record for every socket message, and its numbers are never null: each message
/// must still write only the members its type carries, and the queue answer its time only while waiting.
/// </summary>
public sealed class WireMembersTests
{
    private static readonly BraskOnlineMatch Match = new()
    {
        matchId = "m-1", side = Sides.Player1, player1Id = "a", player2Id = "b", status = "running",
        you = new BraskOnlinePlayer { id = "a" }, opponent = new BraskOnlinePlayer { id = "b" },
        startAt = 1000, serverTime = 900, serverSeq = 0, yourElixir = 0, horizon = 5,
    };

    public static TheoryData<string, string> Messages => new()
    {
        { "match_tick", "type matchId horizon" },
        { "play_rejected", "type reason card clientSeq" },
        { "idle match_sync", "type status serverTime" },
        { "match_sync", "type status matchId side player1Id player2Id yourElixir serverSeq startAt serverTime horizon you opponent events" },
        { "match_found", "type status matchId side player1Id player2Id yourElixir serverSeq startAt serverTime horizon you opponent" },
        { "auth_ok", "type serverTime player matchmaking" },
        { "queue_status", "type status match" },
        { "opponent_disconnected", "type matchId graceSeconds" },
        { "opponent_reconnected", "type matchId" },
        { "match_finished", "type status matchId winnerSide reward" },
        { "error", "type error" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_socket_message_writes_the_members_of_its_type_and_no_other(string message, string members) =>
        Assert.Equal(members.Split(' '), Keys(Encode(message)));

    [Fact]
    public void The_flat_match_keeps_its_zero_numbers_and_an_error_body_has_only_its_texts()
    {
        var found = JsonDocument.Parse(Encode("match_found")).RootElement;
        Assert.Equal((0, 0f), (found.GetProperty("serverSeq").GetInt32(), found.GetProperty("yourElixir").GetSingle()));

        var body = WireJson.Bytes(new WsEnvelope { error = "unauthorized", reason = "missing, unknown or revoked token" });
        Assert.Equal(WireFixtures.Text("unauthorized.answer.json"), Encoding.UTF8.GetString(body));
    }

    [Fact]
    public void A_queue_answer_names_its_time_only_while_the_player_waits()
    {
        Assert.Equal(["status", "queuedAt"], Keys(WireJson.Bytes(new QueueResponse { status = "searching", queuedAt = 1766480000000 })));
        Assert.Equal(["status", "match"], Keys(WireJson.Bytes(new QueueResponse { status = "matched", match = Match })));
        Assert.Equal(["status"], Keys(WireJson.Bytes(new QueueResponse { status = "idle" })));
    }

    private static byte[] Encode(string message) => message switch
    {
        "match_tick" => RealtimeMessages.MatchTick("m-1", 377),
        "play_rejected" => RealtimeMessages.PlayRejected("unknown card", 1, "Catapult"),
        "idle match_sync" => RealtimeMessages.IdleSync(900),
        "match_sync" => RealtimeMessages.MatchSync(Match, [new BraskOnlinePlayWire { type = "play_card", card = "Tank" }]),
        "match_found" => RealtimeMessages.MatchFound(Match),
        "auth_ok" => RealtimeMessages.AuthOk(new BraskOnlinePlayer { id = "a" }, new QueueResponse { status = "idle" }, 900),
        "queue_status" => RealtimeMessages.QueueStatus(new QueueResponse { status = "matched", match = Match }),
        "opponent_disconnected" => RealtimeMessages.OpponentDisconnected("m-1", 20),
        "opponent_reconnected" => RealtimeMessages.OpponentReconnected("m-1"),
        "match_finished" => RealtimeMessages.MatchFinished("m-1", new MatchDecision(Sides.Player1, "finished"), new OnlineReward { rewardCard = "Tank" }, null),
        "error" => RealtimeMessages.Error("bad message"),
        _ => throw new ArgumentException(message),
    };

    private static string[] Keys(byte[] json)
    {
        using var document = JsonDocument.Parse(Encoding.UTF8.GetString(json));
        return document.RootElement.EnumerateObject().Select(member => member.Name).ToArray();
    }
}

using System.Net.WebSockets;

namespace BraskGame.Server.Tests;

public sealed class RealtimeMatchTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_greeting_carries_the_player_and_the_queue_state()
    {
        var guest = await server.Api.GuestAsync("Greeted");
        await server.Api.PostAsync("/matchmaking/join", "{}", guest.Token);
        await using var socket = await server.ConnectAsync(guest.Token);

        var greeting = await socket.NextAsync("auth_ok");

        Assert.Equal("Greeted", greeting.GetProperty("player").Str("displayName"));
        Assert.Equal("searching", greeting.GetProperty("matchmaking").Str("status"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("unknown-token")]
    public async Task A_socket_with_a_bad_token_is_refused_before_the_upgrade(string token)
    {
        Assert.Equal(401, await SocketClient.RefusedStatusAsync(server.BaseUri, token));
    }

    [Fact]
    public async Task Match_found_reaches_both_players_flat_with_opposite_sides_and_the_rival_profile()
    {
        var first = await server.Api.GuestAsync("North");
        var second = await server.Api.GuestAsync("South");
        await server.Api.PostAsync("/profile", new { displayName = "North", countryCode = "NO", countryName = "Norway", regionName = "Oslo", cityName = "Oslo" }, first.Token);
        await server.Api.PostAsync("/auth/upgrade", new { email = "north@example.com", password = "long enough" }, first.Token);

        var (one, two) = await MatchSetup.PairAsync(server, first, second);

        Assert.Equal(("player1", "player2"), (one.MatchFound.Str("side"), two.MatchFound.Str("side")));
        Assert.Equal(one.MatchId, two.MatchId);
        Assert.False(string.IsNullOrEmpty(one.MatchId));
        foreach (var found in new[] { one.MatchFound, two.MatchFound })
        {
            Assert.Equal(5f, found.Float("yourElixir"));
            Assert.InRange(found.Long("startAt") - found.Long("serverTime"), 300, 500);
            Assert.Equal((first.Id, second.Id), (found.Str("player1Id"), found.Str("player2Id")));
        }
        var rival = two.MatchFound.GetProperty("opponent");
        Assert.Equal(("North", "NO", "Norway", "Oslo"), (rival.Str("displayName"), rival.Str("countryCode"), rival.Str("countryName"), rival.Str("cityName")));
        Assert.Equal(8, rival.GetProperty("cardStates").GetArrayLength());
        Assert.Equal("", rival.Str("email"));
        Assert.Equal("north@example.com", one.MatchFound.GetProperty("you").Str("email"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task Plays_are_relayed_to_both_in_the_player1_frame_with_increasing_sequence_numbers()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.PlayAsync(1, "Infantry", 1.5f, -5f);
        var firstSeen = (await one.Socket.NextAsync("play_card"), await two.Socket.NextAsync("play_card"));
        // Player2 tapped (2, -5) in its own frame; its client sends the mirrored point.
        await two.Socket.PlayAsync(1, "Sniper", -2f, 5f);
        var secondSeen = (await one.Socket.NextAsync("play_card"), await two.Socket.NextAsync("play_card"));

        foreach (var play in new[] { firstSeen.Item1, firstSeen.Item2 })
        {
            Assert.Equal((one.Id, "player1", "Infantry", 1.5f, -5f, 1, 1), (play.Str("playerId"), play.Str("side"), play.Str("card"), play.Float("x"), play.Float("z"), play.Int("serverSeq"), play.Int("clientSeq")));
            Assert.InRange(play.Float("elixir"), 3f, 3.2f);
        }
        foreach (var play in new[] { secondSeen.Item1, secondSeen.Item2 })
        {
            Assert.Equal((two.Id, "Sniper", -2f, 5f, 2), (play.Str("playerId"), play.Str("card"), play.Float("x"), play.Float("z"), play.Int("serverSeq")));
            Assert.InRange(play.Float("elixir"), 2f, 2.2f);
        }
        await MatchSetup.DisposeAsync(one, two);
    }

    [Theory]
    [InlineData(true, "Tank", 0f, -0.59f, "position outside own half")]
    [InlineData(true, "Tank", 0f, 4f, "position outside own half")]
    [InlineData(false, "Tank", 0f, -4f, "position outside own half")]
    [InlineData(false, "Tank", 0f, 0.59f, "position outside own half")]
    [InlineData(true, "tank", 0f, -4f, "unknown card")]
    [InlineData(true, "Castle", 0f, -4f, "unknown card")]
    [InlineData(true, "MissileStrike", 0f, -4f, "card not in hand")]
    [InlineData(true, "Tank", 1e30f, -1e30f, "position outside the arena")]
    [InlineData(true, "Tank", -7.5f, -4f, "position outside the arena")]
    [InlineData(true, "Tank", 0f, -13f, "position outside the arena")]
    [InlineData(false, "Tank", 7.5f, 4f, "position outside the arena")]
    [InlineData(false, "Tank", 0f, 1e30f, "position outside the arena")]
    public async Task Plays_outside_the_rules_are_rejected_with_a_reason_and_change_nothing(bool byPlayer1, string card, float x, float z, string reason)
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        var player = byPlayer1 ? one : two;
        await MatchSetup.WaitForStartAsync(one);

        await player.Socket.PlayAsync(1, card, x, z);
        var rejected = await player.Socket.NextAsync("play_rejected");
        await player.Socket.PlayAsync(2, "Infantry", 0f, byPlayer1 ? -0.6f : 0.6f);
        var accepted = await two.Socket.NextAsync("play_card");

        Assert.Equal(reason, rejected.Str("reason"));
        Assert.Equal((1, 2), (accepted.Int("serverSeq"), accepted.Int("clientSeq")));
        Assert.InRange(accepted.Float("elixir"), 3f, 3.2f);
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task Only_cards_in_the_hand_are_accepted_and_each_accepted_card_rotates_out()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        string[] cards = ["Infantry", "Infantry", "Sniper", "Sniper", "Drone"];
        var answers = new List<string>();
        for (int i = 0; i < cards.Length; i++)
        {
            await one.Socket.PlayAsync(i + 1, cards[i], 0f, -3f);
            answers.Add(await NextAnswerAsync(one.Socket, i + 1));
        }

        // Drone entered the hand in Sniper's slot, so it is refused only for its cost.
        Assert.Equal(["accepted", "card not in hand", "accepted", "card not in hand", "not enough energy"], answers);
        Assert.Equal(["Infantry", "Sniper"], (await two.Socket.AllOfTypeAsync("play_card", TimeSpan.FromMilliseconds(100))).Select(play => play.Str("card")));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_play_sent_again_with_its_clientSeq_is_answered_as_before_and_charged_once()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        for (int i = 0; i < 3; i++) await one.Socket.PlayAsync(1, "Infantry", 1f, -3f);
        var answers = new[] { await one.Socket.NextAsync("play_card"), await one.Socket.NextAsync("play_card"), await one.Socket.NextAsync("play_card") };
        // The same number with another card: a client that started numbering again.
        await one.Socket.PlayAsync(1, "Sniper", 1f, -3f);
        var renumbered = await one.Socket.NextAsync("play_card");

        Assert.All(answers, answer => Assert.Equal((1, 1, "Infantry"), (answer.Int("serverSeq"), answer.Int("clientSeq"), answer.Str("card"))));
        Assert.Single(answers.Select(answer => answer.Float("elixir")).Distinct());
        Assert.Equal((2, "Sniper"), (renumbered.Int("serverSeq"), renumbered.Str("card")));
        var relayed = await two.Socket.AllOfTypeAsync("play_card", TimeSpan.FromMilliseconds(150));
        Assert.Equal([1, 2], relayed.Select(play => play.Int("serverSeq")));
        Assert.DoesNotContain(one.Socket.All(), message => SocketClient.TypeOf(message) == "play_rejected");
        await MatchSetup.DisposeAsync(one, two);
    }

    private static async Task<string> NextAnswerAsync(SocketClient socket, int clientSeq)
    {
        for (int wait = 0; wait < 500; wait++)
        {
            foreach (var message in socket.All())
            {
                if (!message.Has("clientSeq") || message.Int("clientSeq") != clientSeq) continue;
                string type = SocketClient.TypeOf(message);
                if (type == "play_card") return "accepted";
                if (type == "play_rejected") return message.Str("reason");
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"no answer to play {clientSeq}");
    }

    [Fact]
    public async Task A_play_above_the_energy_left_is_rejected_and_the_energy_is_kept()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.PlayAsync(1, "Infantry", 0f, -3f);
        await one.Socket.PlayAsync(2, "Tank", 0f, -3f);
        var rejected = await one.Socket.NextAsync("play_rejected");
        await one.Socket.PlayAsync(3, "Sniper", 0f, -3f);

        var relayed = new[] { await two.Socket.NextAsync("play_card"), await two.Socket.NextAsync("play_card") };
        Assert.Equal("not enough energy", rejected.Str("reason"));
        Assert.Equal(2, rejected.Int("clientSeq"));
        Assert.Equal(["Infantry", "Sniper"], relayed.Select(play => play.Str("card")));
        Assert.InRange(relayed[1].Float("elixir"), 0f, 0.2f);
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task A_play_before_the_start_is_rejected()
    {
        var (one, two) = await MatchSetup.PairAsync(server);

        await one.Socket.PlayAsync(1, "Infantry", 0f, -3f);
        var rejected = await one.Socket.NextAsync("play_rejected");
        await MatchSetup.WaitForStartAsync(one);
        await one.Socket.PlayAsync(2, "Infantry", 0f, -3f);

        Assert.Equal("match has not started", rejected.Str("reason"));
        Assert.Equal(1, (await two.Socket.NextAsync("play_card")).Int("serverSeq"));
        await MatchSetup.DisposeAsync(one, two);
    }

    [Theory]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Infantry\",\"x\":\"NaN\",\"z\":-3}", "play_rejected", "x and z must be finite numbers")]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Infantry\",\"x\":1e400,\"z\":-3}", "play_rejected", "x and z must be finite numbers")]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Infantry\",\"x\":1e39,\"z\":-3}", "play_rejected", "x and z must be finite numbers")]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Infantry\",\"z\":-3}", "play_rejected", "x and z must be finite numbers")]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1.5,\"card\":\"Infantry\",\"x\":0,\"z\":-3}", "play_rejected", "clientSeq must be an integer")]
    [InlineData("{\"type\":\"dance\"}", "error", "unknown message type")]
    [InlineData("{\"card\":\"Infantry\"}", "error", "missing message type")]
    [InlineData("{\"type\":\"play_card\",", "error", "malformed JSON")]
    [InlineData("[1,2,3]", "error", "expected a JSON object")]
    [InlineData("{\"type\":\"match_result\",\"winnerSide\":\"me\"}", "error", "winnerSide must be player1, player2 or draw")]
    [InlineData("{\"type\":\"sync_request\",\"afterSeq\":\"x\"}", "error", "afterSeq must be an integer")]
    public async Task Bad_messages_get_a_clear_refusal_and_change_nothing(string message, string answerType, string text)
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        await one.Socket.SendTextAsync(message);
        var answer = await one.Socket.NextAsync(answerType);
        await one.Socket.PlayAsync(7, "Infantry", 0f, -3f);
        var play = await two.Socket.NextAsync("play_card");

        Assert.Equal(text, answerType == "error" ? answer.Str("error") : answer.Str("reason"));
        Assert.Equal((1, 7), (play.Int("serverSeq"), play.Int("clientSeq")));
        Assert.InRange(play.Float("elixir"), 3f, 3.2f);
        Assert.True(one.Socket.IsOpen);
        await MatchSetup.DisposeAsync(one, two);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    [InlineData(16 * 1024 - 45)]
    public async Task A_message_up_to_the_limit_is_read_whole(int padding)
    {
        var guest = await server.Api.GuestAsync();
        await using var socket = await server.ConnectAsync(guest.Token);
        await socket.NextAsync("auth_ok");

        await socket.SendTextAsync("{\"type\":\"sync_request\",\"afterSeq\":0,\"pad\":\"" + new string('a', padding) + "\"}");

        Assert.Equal("idle", (await socket.NextAsync("match_sync")).Str("status"));
        Assert.True(socket.IsOpen);
    }

    [Fact]
    public async Task An_oversized_message_closes_the_socket_as_too_big()
    {
        var guest = await server.Api.GuestAsync();
        await using var socket = await server.ConnectAsync(guest.Token);
        await socket.NextAsync("auth_ok");

        await socket.SendTextAsync("{\"type\":\"sync_request\",\"pad\":\"" + new string('a', 16 * 1024) + "\"}");
        await socket.WaitClosedAsync();

        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
        Assert.DoesNotContain(socket.All(), message => SocketClient.TypeOf(message) == "match_sync");
    }

    [Fact]
    public async Task A_sync_without_a_match_answers_idle()
    {
        var guest = await server.Api.GuestAsync();
        await using var socket = await server.ConnectAsync(guest.Token);

        await socket.SendAsync(new { type = "sync_request", afterSeq = 0 });
        var sync = await socket.NextAsync("match_sync");
        await socket.PlayAsync(1, "Infantry", 0f, -3f);

        Assert.Equal("idle", sync.Str("status"));
        Assert.False(sync.Has("matchId"));
        Assert.Equal("no running match", (await socket.NextAsync("play_rejected")).Str("reason"));
    }
}

using System.Net;
using System.Text.Json;

namespace BraskGame.Server.Tests.Contract;

public sealed class WireFixtureTests : IAsyncLifetime
{
    private readonly Dictionary<string, JsonElement> produced = new();
    private readonly HashSet<string> accepted = new();
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync("--Brask:StartDelaySeconds=0.6");

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_server_accepts_every_request_fixture_and_answers_in_every_answer_fixture_shape()
    {
        var guest = await server.Api.PostAsync("/auth/guest", WireFixtures.Text("auth-guest.request.json"));
        Keep("auth-guest.answer.json", guest, HttpStatusCode.OK);
        Accept("auth-guest.request.json");
        string one = guest.Body.GetProperty("token").GetString()!;
        // Before the match, whose random card reward could make the second upgrade affordable.
        await AccountCallsAsync(one);
        string two = await PlayOneMatchAsync(one);
        var history = await server.Api.GetAsync("/matches/history", one);
        Keep("history.answer.json", history, HttpStatusCode.OK);
        Keep("unauthorized.answer.json", await server.Api.GetAsync("/me", "no-such-token"), HttpStatusCode.Unauthorized);

        Assert.Equal(WireFixtures.Names(".request.json"), accepted.Order(StringComparer.Ordinal));
        Assert.Equal(WireFixtures.Names(".answer.json"), produced.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, message) in produced) WireFixtures.AssertShape(name, message);
        Assert.NotEqual(one, two);
    }

    private async Task<string> PlayOneMatchAsync(string one)
    {
        string two = (await server.Api.GuestAsync("Bo")).Token;
        var first = await server.ConnectAsync(one);
        var second = await server.ConnectAsync(two);
        await first.NextAsync("auth_ok");
        await second.NextAsync("auth_ok");

        Keep("matchmaking-searching.answer.json", await server.Api.PostAsync("/matchmaking/join", "{}", one), HttpStatusCode.OK);
        produced["ws-queue_status.answer.json"] = await first.NextAsync("queue_status");
        Keep("matchmaking-matched.answer.json", await server.Api.PostAsync("/matchmaking/join", "{}", two), HttpStatusCode.OK);
        produced["ws-match_found.answer.json"] = await first.NextAsync("match_found");
        var found = await second.NextAsync("match_found");

        await first.PlayAsync(1, "Catapult", 0f, -3f);
        produced["ws-play_rejected.answer.json"] = await first.NextAsync("play_rejected");
        long wait = found.Long("startAt") - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 50;
        if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait));
        await first.SendTextAsync(WireFixtures.Text("ws-play_card.request.json"));
        produced["ws-play_card.answer.json"] = await second.NextAsync("play_card");
        Accept("ws-play_card.request.json");
        produced["ws-match_tick.answer.json"] = await second.NextAsync("match_tick");

        second.Drop();
        produced["ws-opponent_disconnected.answer.json"] = await first.NextAsync("opponent_disconnected");
        await using var back = await server.ConnectAsync(two);
        produced["ws-auth_ok.answer.json"] = await back.NextAsync("auth_ok");
        produced["ws-opponent_reconnected.answer.json"] = await first.NextAsync("opponent_reconnected");
        await back.SendTextAsync(WireFixtures.Text("ws-sync_request.request.json"));
        produced["ws-match_sync.answer.json"] = await back.NextAsync("match_sync");
        Accept("ws-sync_request.request.json");

        // Player one reports its win; player two, instead of reporting, gives the match up.
        await first.SendTextAsync(WireFixtures.Text("ws-match_result.request.json"));
        await back.SendTextAsync(WireFixtures.Text("ws-forfeit.request.json"));
        produced["ws-match_finished.answer.json"] = await first.NextAsync("match_finished");
        var lost = await back.NextAsync("match_finished");
        Assert.Equal(("player1", "forfeit"), (lost.Str("winnerSide"), lost.Str("status")));
        Accept("ws-match_result.request.json");
        Accept("ws-forfeit.request.json");
        await first.DisposeAsync();
        await second.DisposeAsync();
        return two;
    }

    private async Task AccountCallsAsync(string token)
    {
        Keep("me.answer.json", await server.Api.GetAsync("/me", token), HttpStatusCode.OK);
        await Expect(HttpStatusCode.OK, "/profile", "profile.request.json", token);
        Keep("cards-upgrade.answer.json", await Expect(HttpStatusCode.OK, "/cards/upgrade", "cards-upgrade.request.json", token), HttpStatusCode.OK);
        Keep("cards-upgrade-refused.answer.json", await Expect(HttpStatusCode.Conflict, "/cards/upgrade", "cards-upgrade.request.json", token), HttpStatusCode.Conflict);
        await Expect(HttpStatusCode.OK, "/auth/upgrade", "auth-upgrade.request.json", token);
        await Expect(HttpStatusCode.OK, "/auth/login", "auth-login.request.json", null);
        Keep("leaderboard.answer.json", await server.Api.GetAsync("/leaderboard", token), HttpStatusCode.OK);
    }

    private async Task<ApiAnswer> Expect(HttpStatusCode status, string path, string fixture, string? token)
    {
        var answer = await server.Api.PostAsync(path, WireFixtures.Text(fixture), token);
        Assert.True(answer.Status == status, $"{fixture} to {path}: {answer.Status} {answer.Body}");
        Accept(fixture);
        return answer;
    }

    private void Accept(string fixture) => accepted.Add(fixture);

    private void Keep(string fixture, ApiAnswer answer, HttpStatusCode status)
    {
        Assert.True(answer.Status == status, $"{fixture}: {answer.Status} {answer.Body}");
        produced[fixture] = answer.Body;
    }
}

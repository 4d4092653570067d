using System.Net;
using System.Text.Json;

namespace BraskGame.Server.Tests;

internal sealed record Contender(Guest Guest, SocketClient Socket, JsonElement MatchFound)
{
    public string Id => Guest.Id;
    public string Token => Guest.Token;
    public string MatchId => MatchFound.Str("matchId");
    public long StartAt => MatchFound.Long("startAt");
}

/// <summary>Two connected guests paired into one match; the first to join is player1.</summary>
internal static class MatchSetup
{
    public static async Task<(Contender First, Contender Second)> PairAsync(TestServer server, string firstName = "Alpha", string secondName = "Bravo")
    {
        var first = await server.Api.GuestAsync(firstName);
        var second = await server.Api.GuestAsync(secondName);
        return await PairAsync(server, first, second);
    }

    public static async Task<(Contender First, Contender Second)> PairAsync(TestServer server, Guest first, Guest second)
    {
        var firstSocket = await server.ConnectAsync(first.Token);
        var secondSocket = await server.ConnectAsync(second.Token);
        await firstSocket.NextAsync("auth_ok");
        await secondSocket.NextAsync("auth_ok");
        var queued = await server.Api.PostAsync("/matchmaking/join", "{}", first.Token);
        Assert.Equal("searching", queued.Body.Str("status"));
        Assert.Equal("searching", (await firstSocket.NextAsync("queue_status")).Str("status"));
        var matched = await server.Api.PostAsync("/matchmaking/join", "{}", second.Token);
        Assert.Equal(HttpStatusCode.OK, matched.Status);
        Assert.Equal("matched", matched.Body.Str("status"));
        return (new Contender(first, firstSocket, await firstSocket.NextAsync("match_found")),
                new Contender(second, secondSocket, await secondSocket.NextAsync("match_found")));
    }

    public static async Task WaitForStartAsync(Contender contender)
    {
        long wait = contender.StartAt - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 30;
        if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait));
    }

    public static async Task<(JsonElement First, JsonElement Second)> ReportAsync(Contender first, string firstClaim, Contender second, string secondClaim)
    {
        await first.Socket.SendAsync(new { type = "match_result", winnerSide = firstClaim });
        await second.Socket.SendAsync(new { type = "match_result", winnerSide = secondClaim });
        return (await first.Socket.NextAsync("match_finished"), await second.Socket.NextAsync("match_finished"));
    }

    public static async Task DisposeAsync(params Contender[] contenders)
    {
        foreach (var contender in contenders) await contender.Socket.DisposeAsync();
    }
}

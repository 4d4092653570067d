using System.Net;
using System.Net.Http.Headers;

namespace BraskGame.Server.Tests;

/// <summary>Requests with a bearer token are held to a rate per token and per client address.</summary>
public sealed class RestRateLimitTests
{
    [Fact]
    public async Task A_flood_from_one_token_gets_429_with_retry_after_while_another_token_is_served()
    {
        await using var server = await TestServer.StartAsync("--Brask:TokenRequestsPerSecond=5");
        var flooder = await server.Api.GuestAsync("Flooder");
        var neighbour = await server.Api.GuestAsync("Neighbour");
        using var http = new HttpClient { BaseAddress = server.BaseUri };

        var answers = await Task.WhenAll(Enumerable.Range(0, 80).Select(_ => LeaderboardAsync(http, flooder.Token)));
        var refused = answers.Where(answer => answer.Status == HttpStatusCode.TooManyRequests).ToList();

        // Three seconds' worth pass at once; a few more are replenished while the flood runs.
        Assert.InRange(answers.Count(answer => answer.Status == HttpStatusCode.OK), 15, 25);
        Assert.All(refused, answer => Assert.Equal(("too many requests; slow down", true), (answer.Error, answer.RetryAfter >= 1)));
        Assert.Equal(HttpStatusCode.OK, (await LeaderboardAsync(http, neighbour.Token)).Status);
        await Task.Delay(TimeSpan.FromSeconds(refused[0].RetryAfter));
        Assert.Equal(HttpStatusCode.OK, (await LeaderboardAsync(http, flooder.Token)).Status);
    }

    [Fact]
    public async Task Many_tokens_from_one_address_share_its_rate_and_another_address_is_served()
    {
        await using var server = await TestServer.StartAsync("--Brask:AddressRequestsPerSecond=10", "--Brask:TokenRequestsPerSecond=1000");
        var guests = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.Api.GuestAsync($"Sock{i}")));
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        using var elsewhere = LoopbackClients.HttpFrom(IPAddress.Parse("127.0.0.2"), server.BaseUri);

        var answers = await Task.WhenAll(guests.SelectMany(guest => Enumerable.Range(0, 5).Select(_ => LeaderboardAsync(http, guest.Token))));

        Assert.InRange(answers.Count(answer => answer.Status == HttpStatusCode.OK), 30, 40);
        Assert.Equal(HttpStatusCode.OK, (await LeaderboardAsync(elsewhere, guests[0].Token)).Status);
    }

    internal sealed record Answer(HttpStatusCode Status, string Error, int RetryAfter);

    /// <summary>One signed-in request: its status, error text and Retry-After seconds.</summary>
    internal static async Task<Answer> LeaderboardAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1/leaderboard");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        string error = response.IsSuccessStatusCode ? "" : System.Text.Json.JsonDocument.Parse(body).RootElement.Str("error");
        int retryAfter = (int)(response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0);
        return new Answer(response.StatusCode, error, retryAfter);
    }
}

using System.Net;

namespace BraskGame.Server.Tests;

public sealed class AuthRateLimitTests
{
    [Fact]
    public async Task Sign_up_and_login_share_a_per_address_budget()
    {
        await using var server = await TestServer.StartAsync("--Brask:AuthRequestsPerMinute=3");

        var first = await server.Api.PostAsync("/auth/guest", new { displayName = "a" });
        await server.Api.PostAsync("/auth/guest", new { displayName = "b" });
        await server.Api.PostAsync("/auth/login", new { email = "x@example.com", password = "whatever1" });
        var signUp = await server.Api.PostAsync("/auth/guest", new { displayName = "c" });
        var login = await server.Api.PostAsync("/auth/login", new { email = "x@example.com", password = "whatever1" });

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, signUp.Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, login.Status);
        Assert.Contains("try again later", signUp.Error);
        Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/me", first.Body.Str("token"))).Status);
    }
}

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

    [Theory]
    [InlineData(true, HttpStatusCode.OK)]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    public async Task Behind_a_local_proxy_each_forwarded_address_has_its_own_budget(bool trusted, HttpStatusCode third)
    {
        await using var server = await TestServer.StartAsync("--Brask:AuthRequestsPerMinute=2", $"--Brask:TrustForwardedFor={trusted}");

        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "203.0.113.1"));
        Assert.Equal(third, await SignUpFrom(server, "203.0.113.2"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignUpFrom(server, "203.0.113.1"));
    }

    [Fact]
    public async Task An_ipv6_client_is_counted_by_its_64_bit_network()
    {
        await using var server = await TestServer.StartAsync("--Brask:AuthRequestsPerMinute=2", "--Brask:TrustForwardedFor=true");

        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "2001:db8:1:2::1"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "2001:db8:1:2:aaaa:bbbb:cccc:dddd"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignUpFrom(server, "2001:db8:1:2::3"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "2001:db8:1:3::1"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "::ffff:203.0.113.9"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFrom(server, "203.0.113.9"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignUpFrom(server, "::ffff:203.0.113.9"));
    }

    private static async Task<HttpStatusCode> SignUpFrom(TestServer server, string address)
    {
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/auth/guest") { Content = new StringContent("{}") };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }
}

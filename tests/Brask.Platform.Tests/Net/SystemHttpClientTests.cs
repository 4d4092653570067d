using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BraskGame.Platform.Tests.Net;

public sealed class SystemHttpClientTests
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private readonly SystemHttpClient client = new();

    [Fact]
    public void AGetCarriesItsHeadersAndNoBody()
    {
        using var server = LoopbackHttpServer.Answering(200, "{\"player\":{\"id\":\"p1\"}}");
        var request = new HttpRequestSpec { Method = "GET", Url = server.Url("/api/v1/me?token=abc") };
        request.Headers.Add(new("Authorization", "Bearer tok-123"));
        request.Headers.Add(new("Content-Type", "application/json"));

        var call = SendAndWait(request);

        Assert.Equal(200, call.Status);
        Assert.Equal("{\"player\":{\"id\":\"p1\"}}", call.Body);
        Assert.Equal("", call.Error);
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/api/v1/me?token=abc", received.Target);
        Assert.Equal("Bearer tok-123", received.Headers["Authorization"]);
        Assert.False(received.Headers.ContainsKey("Content-Type"));
        Assert.Empty(received.Body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("PATCH")]
    public void ABodyArrivesAsUtf8WithItsContentType(string method)
    {
        using var server = LoopbackHttpServer.Answering(201, "Zoë ✓");
        const string body = "{\"displayName\":\"Zoë – 東京\"}";
        var request = new HttpRequestSpec { Method = method, Url = server.Url("/api/v1/auth/guest"), Body = body };
        request.Headers.Add(new("X-Client", "brask"));
        request.Headers.Add(new("Content-Type", "application/json"));

        var call = SendAndWait(request);

        Assert.Equal(201, call.Status);
        Assert.Equal("Zoë ✓", call.Body);
        var received = Assert.Single(server.Requests);
        Assert.Equal(method, received.Method);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("brask", received.Headers["X-Client"]);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.Body);
    }

    [Fact]
    public void AnEmptyBodyIsStillSentWithItsContentType()
    {
        using var server = LoopbackHttpServer.Answering(200, "");
        var call = SendAndWait(new HttpRequestSpec { Method = "POST", Url = server.Url("/x"), Body = "" });

        Assert.Equal(200, call.Status);
        var received = Assert.Single(server.Requests);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("0", received.Headers["Content-Length"]);
    }

    [Theory]
    [InlineData(401, "{\"error\":\"invalid token\"}")]
    [InlineData(404, "")]
    [InlineData(409, "{\"reason\":\"already queued\"}")]
    [InlineData(500, "boom")]
    public void AnErrorStatusIsPassedThroughWithItsBody(int status, string body)
    {
        using var server = LoopbackHttpServer.Answering(status, body);

        var call = SendAndWait(new HttpRequestSpec { Url = server.Url("/api/v1/me") });

        Assert.Equal(status, call.Status);
        Assert.Equal(body, call.Body);
    }

    [Fact]
    public void ARefusedConnectionCompletesWithStatusZero()
    {
        var call = SendAndWait(new HttpRequestSpec { Url = "http://127.0.0.1:" + ClosedPort() + "/api/v1/me" });

        Assert.Equal(0, call.Status);
        Assert.Equal("", call.Body);
        Assert.NotEqual("", call.Error);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutWithStatusZero()
    {
        using var server = new LoopbackHttpServer(_ => Task.FromResult<byte[]?>(null));
        var watch = Stopwatch.StartNew();

        var call = SendAndWait(new HttpRequestSpec { Url = server.Url("/slow"), TimeoutSeconds = 1f });

        Assert.Equal(0, call.Status);
        Assert.Equal("", call.Body);
        Assert.Contains("timed out", call.Error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 5.0);
    }

    [Fact]
    public void TheTimeoutCoversABodyThatStopsHalfway()
    {
        var head = "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"partial\":"u8.ToArray();
        using var server = new LoopbackHttpServer(_ => Task.FromResult<byte[]?>(head), holdOpenAfterReply: true);
        var watch = Stopwatch.StartNew();

        var call = SendAndWait(new HttpRequestSpec { Url = server.Url("/half"), TimeoutSeconds = 1f });

        Assert.Equal(0, call.Status);
        Assert.Equal("", call.Body);
        Assert.Contains("timed out", call.Error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 5.0);
    }

    [Theory]
    [InlineData("GET", "")]
    [InlineData("GET", "not an address")]
    [InlineData("GET", "/api/v1/me")]
    [InlineData("GET", "ftp://127.0.0.1/file")]
    [InlineData("", "http://127.0.0.1:1/")]
    [InlineData("BAD METHOD", "http://127.0.0.1:1/")]
    public void ARequestThatCannotBeSentCompletesWithStatusZero(string method, string url)
    {
        var call = client.Send(new HttpRequestSpec { Method = method, Url = url });

        WaitUntilDone(call);
        Assert.Equal(0, call.Status);
        Assert.NotEqual("", call.Error);
    }

    [Fact]
    public void AHeaderThatCannotBeSentFailsWithoutRevealingItsValue()
    {
        using var server = LoopbackHttpServer.Answering(200, "");
        var request = new HttpRequestSpec { Url = server.Url("/api/v1/me") };
        request.Headers.Add(new("Authorization", "Bearer secret-token\r\nX-Injected: 1"));

        var call = SendAndWait(request);

        Assert.Equal(0, call.Status);
        Assert.DoesNotContain("secret-token", call.Error);
        Assert.Empty(server.Requests);
    }

    private HttpCall SendAndWait(HttpRequestSpec request)
    {
        var call = client.Send(request);
        WaitUntilDone(call);
        return call;
    }

    private static void WaitUntilDone(HttpCall call)
    {
        var watch = Stopwatch.StartNew();
        while (!call.IsDone && watch.Elapsed < WaitLimit) Thread.Sleep(5);
        Assert.True(call.IsDone, "the call did not complete within " + WaitLimit);
    }

    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

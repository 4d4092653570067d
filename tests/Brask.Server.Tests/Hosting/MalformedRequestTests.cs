using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using System.Text;

namespace BraskGame.Server.Tests;

/// <summary>Broken requests get a 4xx or a socket "error" and leave the log nearly silent.</summary>
public sealed class MalformedRequestTests : IAsyncLifetime
{
    private readonly CapturedLog log = new();
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(
        builder => builder.Logging.AddProvider(log), "--Brask:RequestBodyTimeoutSeconds=1.5", "--Logging:LogLevel:Default=Information");

    public async Task DisposeAsync() => await server.DisposeAsync();

    private const string GuestHead = "POST /api/v1/auth/guest HTTP/1.1\r\nHost: test\r\nContent-Type: application/json\r\n";

    [Theory]
    [InlineData("ZZZ")]
    [InlineData("FFFFFFFF")]
    [InlineData("80000000")]
    [InlineData("FFFFFFFFFFFFFFFF")]
    [InlineData("1FFFFFFFFFFFFFFFFFFFFFFFFF")]
    [InlineData("-1")]
    public async Task Broken_chunked_framing_is_a_bad_request(string chunkSize)
    {
        using var raw = await RawHttp.ConnectAsync(server.BaseUri);

        await raw.SendAsync(GuestHead + $"Transfer-Encoding: chunked\r\n\r\n{chunkSize}\r\n{{\"a\":1}}\r\n0\r\n\r\n");

        Assert.Equal((400, "malformed request body"), await raw.AnswerAsync(TimeSpan.FromSeconds(5)));
        AssertQuietLog();
    }

    [Fact]
    public async Task A_stalled_body_times_out_as_408()
    {
        using var raw = await RawHttp.ConnectAsync(server.BaseUri);

        await raw.SendAsync(GuestHead + "Content-Length: 100\r\n\r\n{\"displayName\":");

        Assert.Equal(408, await raw.StatusAsync(TimeSpan.FromSeconds(6)));
        AssertQuietLog();
    }

    [Fact]
    public async Task A_client_reset_in_the_middle_of_the_body_logs_no_error()
    {
        using (var raw = await RawHttp.ConnectAsync(server.BaseUri))
        {
            await raw.SendAsync(GuestHead + "Content-Length: 100\r\n\r\n{\"displayName\":");
            await Task.Delay(200);
            raw.Reset();
        }
        await Task.Delay(500);

        await server.Api.GuestAsync();
        AssertQuietLog();
    }

    [Theory]
    [InlineData("{\"type\":\"\\ud800\"}")]
    [InlineData("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"\\udc00Tank\",\"x\":0,\"z\":-3}")]
    [InlineData("{\"type\":\"match_result\",\"winnerSide\":\"\\ud83d\"}")]
    [InlineData("{\"\\ud800\":1,\"type\":\"sync_request\"}")]
    public async Task Broken_text_on_the_socket_gets_an_error_and_the_socket_keeps_working(string message)
    {
        var guest = await server.Api.GuestAsync();
        await using var socket = await server.ConnectAsync(guest.Token);
        await socket.NextAsync("auth_ok");

        for (int i = 0; i < 20; i++) await socket.SendTextAsync(message);
        await socket.SendAsync(new { type = "sync_request", afterSeq = 0 });
        await socket.NextAsync("match_sync");

        Assert.True(socket.IsOpen);
        Assert.DoesNotContain(socket.All(), answer => answer.Str("error") == "internal server error");
        AssertQuietLog();
    }

    [Fact]
    public async Task A_binary_frame_is_refused_as_not_text()
    {
        var guest = await server.Api.GuestAsync();
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://{server.BaseUri.Authority}/ws?token={guest.Token}"), CancellationToken.None);

        await socket.SendAsync(new byte[] { 0x7B, 0xC3, 0x28, 0xFF, 0x7D }, WebSocketMessageType.Binary, true, CancellationToken.None);
        var buffer = new byte[16 * 1024];
        string answers = "";
        while (!answers.Contains("\"error\""))
        {
            var piece = await socket.ReceiveAsync(buffer, new CancellationTokenSource(TimeSpan.FromSeconds(5)).Token);
            answers += Encoding.UTF8.GetString(buffer, 0, piece.Count);
        }

        Assert.Contains("expected a text message", answers);
        Assert.Equal(WebSocketState.Open, socket.State);
        AssertQuietLog();
    }

    private void AssertQuietLog()
    {
        var noisy = log.Lines.Where(line => line.Contains("Exception") || line.Contains("   at ") || line.Contains(" fail")).ToList();
        Assert.True(noisy.Count == 0, string.Join("\n---\n", noisy));
    }
}

namespace BraskGame.Server.Tests;

/// <summary>Frames that carry no message of their own take from the socket's budget like messages.</summary>
public sealed class FrameBudgetTests
{
    private const int PerSecond = 20;
    // Only a budget that never refills takes this long; a loaded machine may take seconds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly string SyncRequest = "{\"type\":\"sync_request\",\"afterSeq\":0}";

    [Theory]
    [InlineData(RawWebSocket.OpPing, 60, true)]
    [InlineData(RawWebSocket.OpPong, 60, true)]
    [InlineData(RawWebSocket.OpContinuation, 60, true)]
    [InlineData(RawWebSocket.OpPing, 5, false)]
    [InlineData(RawWebSocket.OpContinuation, 5, false)]
    public async Task A_burst_of_frames_spends_the_budget_of_the_message_after_it(int opcode, int frames, bool spent)
    {
        await using var server = await TestServer.StartAsync($"--Brask:SocketMessagesPerSecond={PerSecond}");
        var guest = await server.Api.GuestAsync("Pinger");
        using var socket = await RawWebSocket.ConnectAsync(server.BaseUri, guest.Token);
        await socket.ReadUntilAsync("auth_ok", TimeSpan.FromSeconds(5));

        await socket.SendAsync(opcode == RawWebSocket.OpContinuation ? Fragmented(frames) : [.. Controls(opcode, frames), RawWebSocket.Frame(RawWebSocket.OpText, true, SyncRequest)]);
        var answers = await socket.ReadUntilAsync(spent ? "error" : "match_sync", Patience);

        if (spent) Assert.Equal("too many messages", answers[^1].Str("error"));
        Assert.DoesNotContain(answers.SkipLast(1), answer => SocketClient.TypeOf(answer) is "match_sync" or "error");
        await AssertServedOnceRefilledAsync(socket);
    }

    /// <summary>
    /// Asks again until the answer comes: how soon the budget refills depends on how far the burst spent it
    /// and on how busy the machine is, so the test waits for the answer rather than for a fixed time.
    /// A refused request takes nothing from the budget, so asking again does not put the answer off.
    /// </summary>
    private static async Task AssertServedOnceRefilledAsync(RawWebSocket socket)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            await socket.SendAsync([RawWebSocket.Frame(RawWebSocket.OpText, true, SyncRequest)]);
            var left = TimeSpan.FromTicks(Math.Max(1, (deadline - DateTime.UtcNow).Ticks));
            var answer = (await socket.ReadUntilAnyAsync(left, "match_sync", "error"))[^1];
            if (SocketClient.TypeOf(answer) == "match_sync") return;
            Assert.Equal("too many messages", answer.Str("error"));
            await Task.Delay(100);
        }
    }

    private static IEnumerable<byte[]> Controls(int opcode, int count) =>
        Enumerable.Range(0, count).Select(_ => RawWebSocket.Frame(opcode, true, "x"));

    /// <summary>One message cut into a first piece, empty continuations, and a last piece.</summary>
    private static byte[][] Fragmented(int empties) =>
    [
        RawWebSocket.Frame(RawWebSocket.OpText, false, SyncRequest[..10]),
        .. Enumerable.Range(0, empties).Select(_ => RawWebSocket.Frame(RawWebSocket.OpContinuation, false)),
        RawWebSocket.Frame(RawWebSocket.OpContinuation, true, SyncRequest[10..]),
    ];
}

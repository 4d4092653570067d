namespace BraskGame.Server.Tests;

public sealed class SocketLimitTests
{
    [Fact]
    public async Task A_flood_of_messages_is_answered_and_dropped_beyond_the_budget()
    {
        await using var server = await TestServer.StartAsync("--Brask:SocketMessagesPerSecond=5");
        var guest = await server.Api.GuestAsync();
        await using var socket = await server.ConnectAsync(guest.Token);
        await socket.NextAsync("auth_ok");

        for (int i = 0; i < 30; i++) await socket.SendAsync(new { type = "sync_request", afterSeq = 0 });
        int answers = 0, refusals = 0;
        for (int wait = 0; wait < 100 && answers + refusals < 30; wait++)
        {
            await Task.Delay(50);
            var all = socket.All();
            answers = all.Count(message => SocketClient.TypeOf(message) == "match_sync");
            refusals = all.Count(message => message.Str("error") == "too many messages");
        }

        Assert.Equal(30, answers + refusals);
        Assert.InRange(answers, 10, 20);
        Assert.True(socket.IsOpen);
    }
}

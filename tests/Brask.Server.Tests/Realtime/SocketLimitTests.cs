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
        var answers = await socket.AllOfTypeAsync("match_sync", TimeSpan.FromMilliseconds(300));
        var refusals = socket.All().Where(message => message.Str("error") == "too many messages").ToList();

        Assert.InRange(answers.Count, 10, 12);
        Assert.Equal(30 - answers.Count, refusals.Count);
        Assert.True(socket.IsOpen);
    }
}

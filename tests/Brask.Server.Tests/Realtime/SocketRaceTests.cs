namespace BraskGame.Server.Tests;

/// <summary>Sockets of one player opened at the same instant, over and over, while the match runs.</summary>
public sealed class SocketRaceTests
{
    private const int Rounds = 100;

    [Fact]
    public async Task The_newest_socket_keeps_the_seat_through_100_rounds_of_twin_connects()
    {
        await using var server = await TestServer.StartAsync("--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=1000");
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);
        var hands = (One: new CardHand(), Two: new CardHand());
        var sockets = new List<SocketClient> { two.Socket };
        SocketClient current = two.Socket;
        int clientSeq = 0;
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                var twins = (await Task.WhenAll(TryConnectAsync(server, two.Token), TryConnectAsync(server, two.Token))).OfType<SocketClient>().ToArray();
                Assert.NotEmpty(twins);
                sockets.AddRange(twins);
                current = await SoleOpenAsync([current, .. twins], round);
                await current.NextAsync("auth_ok");

                string ownCard = hands.One.Cards[0];
                await one.Socket.PlayAsync(++clientSeq, ownCard, 0f, -3f);
                Assert.Equal(ownCard, (await current.NextAsync("play_card")).Str("card"));
                string rivalCard = hands.Two.Cards[0];
                await current.PlayAsync(clientSeq, rivalCard, 0f, 3f);
                Assert.Equal((rivalCard, two.Id), await RelayedToOneAsync(one, rivalCard));
                hands.One.Cycle(ownCard);
                hands.Two.Cycle(rivalCard);
            }

            Assert.DoesNotContain(one.Socket.All(), message => SocketClient.TypeOf(message) == "opponent_disconnected");
            await current.SendAsync(new { type = "match_result", winnerSide = "draw" });
            await one.Socket.SendAsync(new { type = "match_result", winnerSide = "draw" });
            var finished = await current.NextAsync("match_finished");
            Assert.Equal(("draw", "finished"), (finished.Str("winnerSide"), finished.Str("status")));
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
            await one.Socket.DisposeAsync();
        }
    }

    /// <summary>The socket, or null when the server dropped it during the handshake for the twin that came after it.</summary>
    private static async Task<SocketClient?> TryConnectAsync(TestServer server, string token)
    {
        try
        {
            return await server.ConnectAsync(token);
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
            return null;
        }
    }

    /// <summary>Waits until the server has closed every socket but one and returns that one.</summary>
    private static async Task<SocketClient> SoleOpenAsync(SocketClient[] candidates, int round)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (true)
        {
            var open = candidates.Where(socket => socket.IsOpen).ToList();
            if (open.Count == 1) return open[0];
            Assert.True(DateTime.UtcNow < deadline, $"round {round}: {open.Count} sockets of one player stayed open");
            await Task.Delay(5);
        }
    }

    private static async Task<(string Card, string PlayerId)> RelayedToOneAsync(Contender one, string card)
    {
        while (true)
        {
            var play = await one.Socket.NextAsync("play_card");
            if (play.Str("playerId") != one.Id) return (play.Str("card"), play.Str("playerId"));
        }
    }
}

using System.Text.Json;

namespace BraskGame.Server.Tests;

/// <summary>
/// Plays take effect at a tick the server chooses: the server's clock since the start plus the input
/// delay, never at or before a horizon it has announced; the horizon goes out with every relay and a
/// few times a second in between, and energy is counted at the stamped tick.
/// </summary>
public sealed class TickStampTests : IAsyncLifetime
{
    private const int InputDelayTicks = 6;
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Plays_are_stamped_the_input_delay_ahead_and_always_after_every_announced_horizon()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        Assert.Equal(InputDelayTicks - 1, one.MatchFound.Long("horizon"));
        await MatchSetup.WaitForStartAsync(one);

        long sentAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await one.Socket.PlayAsync(1, "Tank", 1f, -4f);
        var (seenByOne, seenByTwo) = (await one.Socket.NextAsync("play_card"), await two.Socket.NextAsync("play_card"));
        await Task.Delay(400);
        await two.Socket.PlayAsync(1, "Infantry", 0f, 3f);
        await two.Socket.NextAsync("play_card");
        await Task.Delay(300);

        long tick = seenByOne.Long("tick");
        Assert.Equal(tick, seenByTwo.Long("tick"));
        long elapsedTicks = (sentAt - one.StartAt) * 60 / 1000;
        Assert.InRange(tick, elapsedTicks + InputDelayTicks, elapsedTicks + InputDelayTicks + 6);
        Assert.True(seenByOne.Long("horizon") < tick, $"horizon {seenByOne.Long("horizon")} at or after the stamp {tick}");
        // The stamped tick's energy: 5 at the start, 0.36 a second on the battle clock, less the tank's 5.
        Assert.Equal(0.36 * tick / 60.0, seenByOne.Float("elixir"), 3);
        foreach (var socket in new[] { one.Socket, two.Socket }) AssertStampsFollowHorizons(socket.All());
        await MatchSetup.DisposeAsync(one, two);
    }

    [Fact]
    public async Task Between_plays_the_horizon_goes_out_several_times_a_second_to_both_and_only_moves_on()
    {
        var (one, two) = await MatchSetup.PairAsync(server);
        await MatchSetup.WaitForStartAsync(one);

        var ticks = await one.Socket.AllOfTypeAsync("match_tick", TimeSpan.FromSeconds(1));
        var theirs = await two.Socket.AllOfTypeAsync("match_tick", TimeSpan.Zero);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.InRange(ticks.Count, 8, 20);
        Assert.All(ticks, message => Assert.Equal(one.MatchId, message.Str("matchId")));
        var horizons = ticks.Select(message => message.Long("horizon")).ToList();
        Assert.Equal(horizons.Order(), horizons);
        Assert.Equal(horizons.Count, horizons.Distinct().Count());
        Assert.InRange(horizons[^1], (now - one.StartAt) * 60 / 1000 - 12, (now - one.StartAt) * 60 / 1000 + InputDelayTicks);
        Assert.True(theirs.Count >= ticks.Count - 2, "the second player hears the horizon as well");
        await MatchSetup.DisposeAsync(one, two);
    }

    /// <summary>On one socket, in the order received, no play lies at or before a horizon announced earlier.</summary>
    private static void AssertStampsFollowHorizons(List<JsonElement> messages)
    {
        long horizon = -1;
        foreach (var message in messages)
        {
            string type = SocketClient.TypeOf(message);
            if (type == "play_card") Assert.True(message.Long("tick") > horizon, $"a play at tick {message.Long("tick")} after horizon {horizon}");
            if (type is "play_card" or "match_tick" or "match_found") horizon = Math.Max(horizon, message.Long("horizon"));
        }
        Assert.True(horizon > 0);
    }
}

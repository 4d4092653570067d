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
        long relayedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long tick = seenByOne.Long("tick");
        // The second play goes out once horizons past the first stamp have been announced, and the check waits for horizons past its own.
        await WaitForHorizonAsync(one.Socket, tick);
        await two.Socket.PlayAsync(1, "Infantry", 0f, 3f);
        long secondTick = (await two.Socket.NextAsync("play_card")).Long("tick");
        foreach (var socket in new[] { one.Socket, two.Socket }) await WaitForHorizonAsync(socket, secondTick);

        Assert.Equal(tick, seenByTwo.Long("tick"));
        // Stamped at the server's clock when the play arrived, somewhere between sending it and seeing it relayed.
        Assert.InRange(tick, TicksSince(one.StartAt, sentAt) + InputDelayTicks, TicksSince(one.StartAt, relayedAt) + InputDelayTicks + 1);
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

        var ticks = await MatchTicksAsync(one.Socket, 8);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The second player hears the horizons as well.
        await MatchTicksAsync(two.Socket, ticks.Count - 2);

        Assert.All(ticks, message => Assert.Equal(one.MatchId, message.Str("matchId")));
        var horizons = ticks.Select(message => message.Long("horizon")).ToList();
        Assert.Equal(horizons.Order(), horizons);
        Assert.Equal(horizons.Count, horizons.Distinct().Count());
        Assert.True(horizons[^1] <= TicksSince(one.StartAt, now) + InputDelayTicks, $"horizon {horizons[^1]} ahead of the server's clock");
        // Every 4 ticks of the battle, 15 a second; a timer late under load widens a step, three times as wide is still several a second.
        var steps = horizons.Zip(horizons.Skip(1), (earlier, later) => later - earlier).Order().ToList();
        Assert.True(steps[steps.Count / 2] <= 12, "steps between horizons: " + string.Join(", ", steps));
        await MatchSetup.DisposeAsync(one, two);
    }

    private static long TicksSince(long startAt, long at) => (at - startAt) * 60 / 1000;

    /// <summary>Waits until the socket has heard a horizon at or past the tick.</summary>
    private static async Task WaitForHorizonAsync(SocketClient socket, long tick)
    {
        var bound = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!socket.All().Any(message => SocketClient.TypeOf(message) == "match_tick" && message.Long("horizon") >= tick))
        {
            Assert.True(DateTime.UtcNow < bound, $"no horizon at or past tick {tick} was announced");
            await Task.Delay(10);
        }
    }

    /// <summary>The socket's "match_tick" messages once at least that many have arrived.</summary>
    private static async Task<List<JsonElement>> MatchTicksAsync(SocketClient socket, int count)
    {
        var bound = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var ticks = socket.All().Where(message => SocketClient.TypeOf(message) == "match_tick").ToList();
            if (ticks.Count >= count) return ticks;
            Assert.True(DateTime.UtcNow < bound, $"{ticks.Count} horizons in 10 s, fewer than {count}");
            await Task.Delay(10);
        }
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

using System.Text;

namespace BraskGame.Server.Tests;

/// <summary>
/// A match is told its horizon once the interval has passed since the last horizon it got, by "match_tick" or with
/// a relay, so a relay puts off the next "match_tick" and matches fall due each at its own moment.
/// </summary>
public sealed class HorizonAnnouncerTests
{
    private const long StartAt = 1_000_000;
    private const long IntervalMs = 66;

    private sealed class SettableClock : TimeProvider
    {
        public long Now { get; set; } = StartAt;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Now);
    }

    private sealed class RecordingSink : IMessageSink
    {
        public List<string> Types { get; } = [];

        public bool Send(byte[] message)
        {
            string text = Encoding.UTF8.GetString(message);
            Types.Add(text.Contains("\"match_tick\"") ? "tick" : "play");
            return true;
        }
    }

    private readonly SettableClock clock = new();
    private readonly MatchRegistry matches = new();
    private readonly HorizonAnnouncer announcer;

    public HorizonAnnouncerTests() =>
        announcer = new HorizonAnnouncer(matches, new ServerSettings { HorizonEveryTicks = 4 }, clock, Microsoft.Extensions.Logging.Abstractions.NullLogger<HorizonAnnouncer>.Instance);

    [Fact]
    public void A_match_is_told_once_per_interval_and_a_relay_puts_the_next_tick_off()
    {
        var (match, one, two) = AddMatch("m1", StartAt);

        AnnounceAt(StartAt + IntervalMs - 10);
        Assert.Empty(one.Types);
        AnnounceAt(StartAt + IntervalMs);
        AnnounceAt(StartAt + IntervalMs + 4);
        Assert.Equal(["tick"], one.Types);
        Assert.Equal(one.Types, two.Types);

        // A play relayed 30 ms later carries the horizon; the next tick waits for the interval after it.
        clock.Now = StartAt + IntervalMs + 30;
        lock (match.Gate) match.SendToBoth(PlayReferee.Accept(match, match.Player1, new PlayCommand(1, match.Player1.Hand.Cards[0], 0, -5), clock.Now, 0).Message);
        AnnounceAt(StartAt + 2 * IntervalMs + 4);
        Assert.Equal(["tick", "play"], one.Types);
        AnnounceAt(StartAt + 2 * IntervalMs + 30);
        Assert.Equal(["tick", "play", "tick"], one.Types);
        Assert.Equal(one.Types, two.Types);
    }

    [Fact]
    public void Matches_that_began_apart_fall_due_apart()
    {
        var (_, early, _) = AddMatch("m1", StartAt);
        var (_, late, _) = AddMatch("m2", StartAt + 30);

        AnnounceAt(StartAt + IntervalMs);
        Assert.Equal((1, 0), (early.Types.Count, late.Types.Count));
        AnnounceAt(StartAt + IntervalMs + 30);
        Assert.Equal((1, 1), (early.Types.Count, late.Types.Count));
    }

    private void AnnounceAt(long now)
    {
        clock.Now = now;
        announcer.AnnounceDue();
    }

    private (LiveMatch Match, RecordingSink One, RecordingSink Two) AddMatch(string id, long startAt)
    {
        var settings = new ServerSettings();
        var rules = MatchRules.From(settings);
        RecordingSink one = new(), two = new();
        var match = new LiveMatch(id,
            new MatchSeat(Sides.Player1, Player(id + "-a"), new EnergyMeter(rules)) { Connection = one },
            new MatchSeat(Sides.Player2, Player(id + "-b"), new EnergyMeter(rules)) { Connection = two },
            startAt, startAt, rules, settings.MatchOverrunSeconds);
        matches.Add(match);
        return (match, one, two);
    }

    private static BraskOnlinePlayer Player(string id) => new() { id = id, displayName = id };
}

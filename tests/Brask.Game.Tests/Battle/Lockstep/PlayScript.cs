namespace BraskGame.Tests.Battle.Lockstep;

/// <summary>
/// A seeded online battle as the server would stamp it: both seats play affordable cards from their
/// rotating hands every few seconds into one lane (both pushing the same side, so that units meet and
/// battles are close), some of them exactly on the centre line where ties between bridges and
/// towers decide the way.
/// </summary>
public sealed class PlayScript
{
    public const int InputDelayTicks = 6;
    private const int LastPlayTick = 240 * BraskBattleClock.TicksPerSecond;
    private static readonly UnitKind[] Deck =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike,
    ];

    private PlayScript(int seed, IReadOnlyList<ScriptedPlay> plays)
    {
        Seed = seed;
        Plays = plays;
    }

    public int Seed { get; }

    public IReadOnlyList<ScriptedPlay> Plays { get; }

    public static PlayScript Generate(int seed)
    {
        var random = new Random(seed);
        var (laneMin, laneMax) = (random.Next(3)) switch { 0 => (-6f, -2f), 1 => (2f, 6f), _ => (-6f, 6f) };
        var seats = new[] { new SeatPlayer(random, 1), new SeatPlayer(random, 2) };
        var plays = new List<ScriptedPlay>();
        for (long tick = InputDelayTicks + 1; tick <= LastPlayTick; tick++)
        {
            foreach (var seat in seats)
            {
                if (seat.Regenerate(tick) is not { } card) continue;
                float x = random.Next(8) == 0 ? 0f : laneMin + (float)random.NextDouble() * (laneMax - laneMin);
                float ownZ = -1.3f - (float)random.NextDouble() * 4.7f;
                plays.Add(new ScriptedPlay(tick, plays.Count + 1, seat.Seat, card, x, seat.Seat == 1 ? ownZ : -ownZ));
            }
        }
        return new PlayScript(seed, plays);
    }

    /// <summary>One seat's energy and hand as the server keeps them, and when it next wants to play.</summary>
    private sealed class SeatPlayer(Random random, int seat)
    {
        private readonly BraskDeck deck = new(Deck);
        private double energy = 5;
        private long nextTry = 30 + random.Next(150);

        public int Seat => seat;

        /// <summary>One tick of energy; the card it plays at this tick, if it plays one.</summary>
        public UnitKind? Regenerate(long tick)
        {
            double rate = tick > 120 * BraskBattleClock.TicksPerSecond ? 0.72 : 0.36;
            energy = Math.Min(10, energy + rate / BraskBattleClock.TicksPerSecond);
            if (tick < nextTry) return null;
            var card = deck.Hand[random.Next(deck.Hand.Count)];
            int cost = UnitStats.Create(card).energyCost;
            if (energy + 0.001 < cost)
            {
                nextTry = tick + 20;
                return null;
            }
            energy -= cost;
            deck.Cycle(card);
            nextTry = tick + 40 + random.Next(200);
            return card;
        }
    }
}

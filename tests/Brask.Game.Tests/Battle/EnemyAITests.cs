using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class EnemyAITests : BattleFixture
{
    private BraskEnemyAI CreateOpponent(BraskMatchController match, IRandomSource random)
    {
        Engine.Random = random;
        var opponent = match.SceneObject.AddComponent<BraskEnemyAI>();
        opponent.match = match;
        return opponent;
    }

    private List<BraskUnit> Units(BraskMatchController match)
    {
        var units = new List<BraskUnit>();
        foreach (var target in match.Targets)
            if (target is BraskUnit unit) units.Add(unit);
        return units;
    }

    [Fact]
    public void The_first_decision_comes_between_the_interval_bounds_after_the_start()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new ScriptedRandom().Floats(2.8f));

        Scene.Frame(FrameTime);

        // Scheduled when it started, at battle time 0, before the frame's step.
        Assert.Equal(2.8f, opponent.nextDecision, 4);
        Assert.Same(match, opponent.match);
    }

    [Fact]
    public void Without_energy_for_the_cheapest_card_nothing_is_played_and_the_next_decision_is_scheduled()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new ScriptedRandom().Floats(1.2f, 2.0f).Ints(3));
        Scene.Frame(FrameTime);
        opponent.energy = 1.5f;
        opponent.energyRegenPerSecond = 0f;
        opponent.nextDecision = 0f;

        Scene.Frame(FrameTime);

        Assert.Empty(match.Targets);
        Assert.Equal(1.5f, opponent.energy);
        Assert.Equal(opponent.Clock.Time + 2.0f, opponent.nextDecision, 4);
    }

    [Fact]
    public void Energy_within_a_thousandth_of_the_cost_plays_the_card()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new ScriptedRandom().Ints(0).Floats(0f, 3f));
        opponent.energy = 1.9995f;

        opponent.TryPlayCard();

        var infantry = Assert.Single(Units(match));
        Assert.Equal((TeamId.Remote, UnitKind.Infantry), (infantry.team, infantry.Kind));
        Assert.Equal(new Vector3(0f, 0.58f, 3f), infantry.Transform.Position);
        Assert.Equal(-0.0005f, opponent.energy, 5);
    }

    [Fact]
    public void The_scan_from_a_random_card_plays_the_first_affordable_one()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new ScriptedRandom().Ints(6).Floats(-6f, 5.4f));
        opponent.energy = 4.5f;

        opponent.TryPlayCard();

        var airDefense = Assert.Single(Units(match));
        Assert.Equal(UnitKind.AirDefense, airDefense.Kind);
        Assert.Equal(new Vector3(-6f, 0.58f, 5.4f), airDefense.Transform.Position);
        Assert.Equal(0.5f, opponent.energy, 5);
    }

    [Fact]
    public void A_strike_lands_in_the_local_half_and_spawns_nothing()
    {
        var match = CreateController();
        var victim = CreateDummy(match, TeamId.Local, new Vector3(5.5f, 0.8f, -1.3f), health: 500f);
        var opponent = CreateOpponent(match, new ScriptedRandom().Ints(7).Floats(5.5f, -1.3f));
        opponent.energy = 6f;

        opponent.TryPlayCard();

        Assert.Equal(320f, victim.health);
        Assert.Empty(Units(match));
        Assert.Equal(0f, opponent.energy, 5);
    }

    [Fact]
    public void In_the_last_minute_its_energy_grows_twice_as_fast()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new ScriptedRandom().Floats(1000f));
        Scene.Frame(FrameTime);
        opponent.energy = 0f;
        match.RemainingTime = 60.5f;

        Run(60);

        // 29 steps leave more than 60 s; from the 30th, at exactly 60 s left, energy flows twice as fast.
        Assert.Equal(0.36f * 29f / 60f + 0.72f * 31f / 60f, opponent.energy, 4);
    }

    [Fact]
    public void It_stops_playing_when_the_match_ends()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new SystemRandomSource(5));
        match.FinishMatch(MatchOutcome.LocalWin);
        opponent.energy = 10f;

        Run(600);

        Assert.Empty(match.Targets);
        Assert.Equal(10f, opponent.energy);
    }

    [Fact]
    public void Over_many_plays_units_appear_only_in_the_rival_half_at_their_heights()
    {
        var match = CreateController();
        var opponent = CreateOpponent(match, new SystemRandomSource(77));
        for (int i = 0; i < 200; i++)
        {
            opponent.energy = 10f;
            opponent.TryPlayCard();
        }

        var units = Units(match);
        Assert.NotEmpty(units);
        Assert.All(units, unit =>
        {
            var at = unit.Transform.Position;
            Assert.InRange(at.X, -6f, 6f);
            Assert.InRange(at.Z, 1.3f, 5.4f);
            Assert.Equal(unit.stats.movementClass == MovementClass.Air ? 1.55f : 0.58f, at.Y, 5);
            Assert.Equal(UnitStats.Create(unit.Kind).maxHealth, unit.maxHealth);
        });
    }
}

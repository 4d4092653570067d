using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class TacticalAITests : BattleFixture
{
    private const int BattleFrameLimit = 60 * 60 * 5;

    private sealed record Play(UnitKind Kind, Vector3 Position, float EnergyAfter);

    private sealed class Arena
    {
        public required BraskMatchController Match;
        public required BraskBuilding[] Local;
        public required BraskBuilding[] Remote;
        public required BraskTacticalAI Opponent;
        public readonly List<Play> Plays = new();

        public BraskUnit SpawnLocal(UnitKind kind, float x, float z) =>
            Match.SpawnUnit(TeamId.Local, UnitStats.Create(kind), new Vector3(x, 0f, z));
    }

    /// <summary>Both bases and the tactical opponent with this much energy; its plays are recorded.</summary>
    private Arena CreateArena(float opponentEnergy, int seed = 7)
    {
        Engine.Random = new SystemRandomSource(seed);
        var match = CreateController();
        var (local, remote) = CreateBases(match);
        var opponent = match.SceneObject.AddComponent<BraskTacticalAI>();
        opponent.match = match;
        opponent.energy = opponentEnergy;
        var arena = new Arena { Match = match, Local = local, Remote = remote, Opponent = opponent };
        match.CardPlaced += (team, stats, position) =>
        {
            if (team == TeamId.Remote) arena.Plays.Add(new Play(stats.kind, position, opponent.energy));
        };
        return arena;
    }

    [Fact]
    public void A_tank_crossing_the_left_bridge_meets_a_defender_on_its_way_and_dies_before_the_tower_falls()
    {
        var arena = CreateArena(opponentEnergy: 5f);
        var tank = arena.SpawnLocal(UnitKind.Tank, -4.8f, -0.7f);

        RunSeconds(2f);

        var answer = Assert.Single(arena.Plays);
        Assert.Equal(UnitKind.Sniper, answer.Kind);
        Assert.InRange(answer.Position.X, -6f, -1f);
        Assert.InRange(answer.Position.Z, 0.6f, 8.8f);
        var defender = arena.Match.Targets.OfType<BraskUnit>().Single(unit => unit.team == TeamId.Remote);
        Assert.Same(tank, defender.target);

        Assert.True(RunUntil(() => !tank.IsAlive, 60 * 30), "the tank outlived half a minute");
        Assert.True(arena.Remote[1].IsAlive, "the left tower fell");
    }

    [Theory]
    [InlineData(1, UnitKind.AirDefense)]
    [InlineData(3, UnitKind.MissileStrike)]
    public void Helicopters_are_answered_by_what_hits_air_in_their_lane_and_shot_down(int count, UnitKind firstAnswer)
    {
        var arena = CreateArena(opponentEnergy: 10f);
        var helicopters = Enumerable.Range(0, count).Select(i => arena.SpawnLocal(UnitKind.Helicopter, 3.5f + i - count / 2, -0.8f)).ToArray();

        RunSeconds(3f);

        var answer = arena.Plays.First();
        Assert.Equal(firstAnswer, answer.Kind);
        Assert.True(answer.Position.X > 0f, $"answered at {answer.Position}");
        Assert.DoesNotContain(arena.Plays, play => !UnitStats.Create(play.Kind).targetClasses.HasFlag(TargetClass.Air));
        Assert.True(RunUntil(() => helicopters.All(helicopter => !helicopter.IsAlive), 60 * 30), "a helicopter outlived half a minute");
        Assert.True(arena.Remote[2].IsAlive, "the right tower fell");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_the_rival_seen_spending_down_to_2_energy_it_pushes_a_lane_and_otherwise_saves(bool rivalSpends, bool pushes)
    {
        var arena = CreateArena(opponentEnergy: 8f);
        Scene.Frame(FrameTime);
        if (rivalSpends)
        {
            // A sniper at the very back of the local half: seen spending 3, no threat for seconds.
            arena.Match.SelectUnit(UnitKind.Sniper);
            Assert.True(arena.Match.TryDeployPlayerUnit(new Vector3(0f, 0f, -8.5f)));
            Assert.Equal(2f, arena.Match.playerEnergy, 1);
        }

        RunSeconds(1.5f);

        if (pushes)
        {
            var push = arena.Plays.First();
            Assert.Equal(UnitKind.Tank, push.Kind);
            Assert.InRange(MathF.Abs(push.Position.X), 4f, 5.5f);
            Assert.All(arena.Plays, play => Assert.Equal(MathF.Sign(push.Position.X), MathF.Sign(play.Position.X)));
            Assert.InRange(arena.Opponent.RivalEnergyEstimate, 2f, 3f);
        }
        else Assert.Empty(arena.Plays);
    }

    [Fact]
    public void What_the_field_does_not_show_the_rivals_energy_and_hand_changes_nothing_it_does()
    {
        List<Play> PlayWithHidden(float rivalEnergy, int handTurns)
        {
            var arena = CreateArena(opponentEnergy: 10f, seed: 21);
            arena.SpawnLocal(UnitKind.Tank, -4.8f, -0.7f);
            arena.SpawnLocal(UnitKind.Drone, 3f, -1f);
            arena.Match.playerEnergy = rivalEnergy;
            arena.Match.energyRegenPerSecond = 0f;
            for (int i = 0; i < handTurns; i++) arena.Match.PlayerDeck.Cycle(arena.Match.PlayerDeck.Hand[0]);
            RunSeconds(12f);
            var plays = arena.Plays;
            Scene.Load(static _ => { });
            return plays;
        }

        var seen = PlayWithHidden(rivalEnergy: 10f, handTurns: 0);
        var withOtherHiddenState = PlayWithHidden(rivalEnergy: 0f, handTurns: 3);

        Assert.NotEmpty(seen);
        Assert.Equal(seen, withOtherHiddenState);
    }

    /// <summary>A whole battle on a scene of its own, so that its clock starts at 0 like every battle's.</summary>
    private (MatchOutcome Outcome, int Frames, List<Play> Plays, float[] Healths) PlayBattle(int seed)
    {
        var scene = new Scene();
        var arena = CreateArena(opponentEnergy: 5f, seed);
        var player = arena.Match.SceneObject.AddComponent<ScriptedLocalPlayer>();
        player.match = arena.Match;
        int frames = 0;
        while (!arena.Match.MatchEnded && frames < BattleFrameLimit)
        {
            scene.Frame(FrameTime);
            frames++;
        }
        Assert.True(arena.Match.MatchEnded, "the battle never ended");
        var healths = arena.Match.Targets.Select(target => target.health).ToArray();
        scene.Load(static _ => { });
        Scene.MakeActive();
        return (arena.Match.Outcome, frames, arena.Plays, healths);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void In_a_whole_battle_it_pays_for_every_card_and_deploys_units_only_in_its_own_half(int seed)
    {
        var (_, _, plays, _) = PlayBattle(seed);

        Assert.True(plays.Count > 5 && plays.Select(play => play.Kind).Distinct().Count() >= 3,
            $"too few or too alike cards in a whole battle: {string.Join(", ", plays)}");
        Assert.All(plays, play => Assert.True(play.EnergyAfter >= -BraskMatchController.EnergyTolerance, $"{play.Kind} left {play.EnergyAfter} energy"));
        foreach (var play in plays.Where(play => play.Kind != UnitKind.MissileStrike))
        {
            Assert.InRange(play.Position.Z, BraskTacticalAI.HalfLimit, BraskTacticalAI.BackLine);
            Assert.InRange(play.Position.X, -BraskTacticalAI.FieldHalfWidth, BraskTacticalAI.FieldHalfWidth);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var first = PlayBattle(11);
        var second = PlayBattle(11);

        Assert.Equal((first.Outcome, first.Frames), (second.Outcome, second.Frames));
        Assert.Equal(first.Plays, second.Plays);
        Assert.Equal(first.Healths, second.Healths);
    }

    [Fact]
    public void Its_battle_does_not_depend_on_the_frame_rate()
    {
        (MatchOutcome Outcome, long EndTick, ulong? Hash, int Plays) PlayAt(float frameTime)
        {
            var scene = new Scene();
            var arena = CreateArena(opponentEnergy: 5f);
            arena.Opponent.random = new SystemRandomSource(99);
            arena.SpawnLocal(UnitKind.Tank, -4.8f, -0.7f);
            arena.SpawnLocal(UnitKind.Helicopter, 3f, -2f);
            arena.SpawnLocal(UnitKind.Infantry, 2f, -3f);
            for (int frame = 0; frame < BattleFrameLimit && !arena.Match.MatchEnded; frame++) scene.Frame(frameTime);
            var result = (arena.Match.Outcome, arena.Match.EndTick, arena.Match.FinalStateHash, arena.Plays.Count);
            scene.Load(static _ => { });
            Scene.MakeActive();
            return result;
        }

        var at60 = PlayAt(1f / 60f);
        var at25 = PlayAt(1f / 25f);

        Assert.True(at60.Hash.HasValue, "the battle never ended");
        Assert.Equal(at60, at25);
    }

    [Theory]
    [InlineData(120f, 0.36f)]
    [InlineData(50f, 0.72f)]
    public void Its_energy_follows_the_battle_clock_doubled_in_the_last_minute(float remainingTime, float perSecond)
    {
        var arena = CreateArena(opponentEnergy: 0f);
        arena.Match.RemainingTime = remainingTime;

        // Nothing to answer and no push below a full pool: the energy only grows.
        RunSeconds(5f);

        Assert.Empty(arena.Plays);
        Assert.Equal(5f * perSecond, arena.Opponent.energy, 1);
    }
}

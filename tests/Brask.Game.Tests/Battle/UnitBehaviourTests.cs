using System.Numerics;

namespace BraskGame.Tests.Battle;

public sealed class UnitBehaviourTests : BattleFixture
{
    private static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_tank_crosses_by_the_left_bridge_to_the_later_registered_tower_and_stops_at_its_range()
    {
        var match = CreateController();
        var (_, remote) = CreateBases(match);
        var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, -5f));
        Assert.Equal(new Vector3(0f, 0.58f, -5f), tank.Transform.Position);

        Scene.Frame(FrameTime);
        Assert.Same(remote[2], tank.target);
        Assert.Equal(new Vector3(-4.8f, 0.58f, 0f), tank.GetMoveDestination(remote[2].Transform.Position));

        var start = new Vector2(0f, -5f);
        var bridge = Vector2.Normalize(new Vector2(-4.8f, 5f));
        while (tank.Transform.Position.Z < -0.75f)
        {
            var at = new Vector2(tank.Transform.Position.X, tank.Transform.Position.Z) - start;
            Assert.Equal(0f, at.X * bridge.Y - at.Y * bridge.X, 3);
            Scene.Frame(FrameTime);
        }
        Assert.Equal(remote[2].Transform.Position, tank.GetMoveDestination(remote[2].Transform.Position));

        Assert.True(RunUntil(() => Horizontal(tank.Transform.Position, remote[2].Transform.Position) <= 4.8f, 600));
        var stop = tank.Transform.Position;
        Assert.True(Horizontal(stop, remote[2].Transform.Position) > 4.8f - 1.75f * FrameTime);
        Run(90);

        Assert.Equal(stop, tank.Transform.Position);
        Assert.Same(remote[2], tank.target);
        Assert.True(remote[2].health < 650f);
        Assert.Equal(0.58f, tank.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(0f, -3f, 2f, 5f, -4.8f)]
    [InlineData(1f, -3f, -2f, 5f, 4.8f)]
    [InlineData(-1f, 3f, 2f, -5f, -4.8f)]
    [InlineData(0f, 3f, 0f, -5f, -4.8f)]
    public void A_ground_unit_on_the_wrong_side_heads_for_the_nearest_bridge(float x, float z, float targetX, float targetZ, float bridgeX)
    {
        var match = CreateController();
        var unit = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Infantry), new Vector3(x, 0f, z));

        Assert.Equal(new Vector3(bridgeX, 0.58f, 0f), unit.GetMoveDestination(new Vector3(targetX, 0.8f, targetZ)));
    }

    [Theory]
    [InlineData(0f, -0.75f, 5f)]
    [InlineData(0f, -3f, 0.75f)]
    [InlineData(0f, -3f, -6f)]
    [InlineData(0f, 0f, 6f)]
    public void A_ground_unit_goes_straight_within_the_river_band_or_on_the_target_side(float x, float z, float targetZ)
    {
        var match = CreateController();
        var unit = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Infantry), new Vector3(x, 0f, z));
        var targetPosition = new Vector3(2f, 0.8f, targetZ);

        Assert.Equal(targetPosition, unit.GetMoveDestination(targetPosition));
    }

    [Fact]
    public void A_helicopter_flies_straight_over_the_river_at_its_spawn_height()
    {
        var match = CreateController();
        var tower = CreateDummy(match, TeamId.Remote, new Vector3(3f, 0.8f, 6.3f), health: 10000f);
        var helicopter = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Helicopter), new Vector3(0f, 0f, -5f));

        Run(60);

        var at = helicopter.Transform.Position;
        Assert.Equal(1.55f, at.Y, 5);
        Assert.Equal(0f, (at.X - 0f) * (6.3f + 5f) - (at.Z + 5f) * (3f - 0f), 3);
        Assert.Same(tower, helicopter.target);
    }

    [Fact]
    public void Air_defense_without_enemy_air_units_stands_still()
    {
        var match = CreateController();
        var remote = CreateBase(match, TeamId.Remote, 9f);
        var enemyTank = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, -3f));
        enemyTank.stats.damage = 0f;
        var airDefense = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.AirDefense), new Vector3(0f, 0f, -5f));
        var start = airDefense.Transform.Position;

        Run(60);

        Assert.Null(airDefense.target);
        Assert.Equal(start, airDefense.Transform.Position);
        Assert.Equal(650f, remote[1].health);
        Assert.Equal(430f, enemyTank.health);
    }

    [Theory]
    [InlineData(7.5f, false)]
    [InlineData(7.51f, true)]
    public void A_sniper_attacks_from_its_range_and_moves_beyond_it(float distance, bool moves)
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, -5f + distance), health: 10000f);
        var sniper = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Sniper), new Vector3(0f, 0f, -5f));

        Scene.Frame(FrameTime);

        Assert.Equal(moves, sniper.Transform.Position.Z > -5f);
        Assert.Equal(moves ? 0f : sniper.Clock.Time + 1.8f, sniper.nextAttack, 4);
    }

    [Fact]
    public void Infantry_damage_lands_in_the_attack_frame_and_a_sniper_shot_on_arrival()
    {
        var match = CreateController();
        var infantryTarget = CreateDummy(match, TeamId.Remote, new Vector3(-6f, 0.8f, -3f), health: 1000f);
        var sniperTarget = CreateDummy(match, TeamId.Remote, new Vector3(6f, 0.8f, 2.5f), health: 1000f);
        match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Infantry), new Vector3(-6f, 0f, -5f));
        match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Sniper), new Vector3(6f, 0f, -5f));

        Scene.Frame(FrameTime);

        Assert.Equal(982f, infantryTarget.health);
        Assert.Equal(1000f, sniperTarget.health);
        Assert.True(RunUntil(() => sniperTarget.health < 1000f, 30));
        Assert.Equal(948f, sniperTarget.health);
    }

    [Fact]
    public void A_unit_keeps_its_target_while_a_nearer_enemy_walks_up()
    {
        var match = CreateController();
        var tower = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, -2f), health: 10000f);
        var infantry = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Infantry), new Vector3(0f, 0f, -4f));
        Scene.Frame(FrameTime);
        Assert.Same(tower, infantry.target);

        var intruder = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Infantry), new Vector3(0.5f, 0f, -4f));
        intruder.stats.damage = 0f;
        Run(120);

        Assert.Same(tower, infantry.target);
        Assert.Equal(120f, intruder.health);
        Assert.Equal(10000f - 18f * 3f, tower.health);
    }

    [Fact]
    public void When_its_target_dies_a_unit_takes_the_nearest_remaining_enemy()
    {
        var match = CreateController();
        var first = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, -3f), health: 10f);
        var second = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, -1f), health: 1000f);
        var infantry = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Infantry), new Vector3(0f, 0f, -4f));

        Run(2);

        Assert.False(first.IsAlive);
        Assert.Same(second, infantry.target);
    }

    [Fact]
    public void Units_freeze_once_the_match_has_ended()
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, 6f), health: 1000f);
        var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, 3f));
        match.FinishMatch(MatchOutcome.Draw);
        var start = tank.Transform.Position;

        Run(60);

        Assert.Equal(start, tank.Transform.Position);
        Assert.Null(tank.target);
    }

    [Fact]
    public void A_dying_unit_is_deactivated_but_stays_listed()
    {
        var match = CreateController();
        var drone = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Drone), new Vector3(0f, 0f, 3f));

        drone.TakeDamage(500f);
        Scene.Frame(FrameTime);

        Assert.False(drone.SceneObject.ActiveSelf);
        Assert.Contains(drone, match.Targets);
    }

    [Fact]
    public void A_moving_unit_turns_towards_where_it_walks()
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(-6f, 0.8f, -5f), health: 1000f);
        var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, -5f));

        Run(60);

        Assert.Equal(-1f, tank.Transform.Forward.X, 2);
    }
}

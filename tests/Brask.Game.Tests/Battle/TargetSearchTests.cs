using System.Numerics;

namespace BraskGame.Tests.Battle;

public sealed class TargetSearchTests : BattleFixture
{
    [Fact]
    public void Of_two_equally_near_enemies_the_later_registered_is_found()
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(-3f, 0f, 0f));
        var later = CreateDummy(match, TeamId.Remote, new Vector3(3f, 0f, 0f));

        Assert.Same(later, match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 10f, TargetClass.All));
    }

    [Theory]
    [InlineData(5f, 5f, false)]
    [InlineData(4.99f, 5f, true)]
    [InlineData(1f, -5f, false)]
    [InlineData(1f, float.NaN, false)]
    public void Only_enemies_strictly_inside_the_range_are_found(float distance, float range, bool found)
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, distance));

        Assert.Equal(found, match.FindClosestEnemy(Vector3.Zero, TeamId.Local, range, TargetClass.All) != null);
    }

    [Fact]
    public void The_distance_is_three_dimensional()
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Remote, new Vector3(0f, 4f, 3f));

        Assert.Null(match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 5f, TargetClass.All));
        Assert.NotNull(match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 5.01f, TargetClass.All));
    }

    [Fact]
    public void Own_dead_and_disallowed_targets_are_skipped()
    {
        var match = CreateController();
        CreateDummy(match, TeamId.Local, new Vector3(0f, 0f, 1f));
        CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, 2f)).TakeDamage(1000f);
        var drone = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Drone), new Vector3(0f, 0f, 3f));
        var far = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, 8f));

        Assert.Same(far, match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 100f, TargetClass.Building));
        Assert.Same(drone, match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 100f, TargetClass.Air));
        Assert.Null(match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 100f, TargetClass.None));
    }

    [Fact]
    public void A_search_drops_targets_whose_objects_are_gone_but_keeps_the_dead()
    {
        var match = CreateController();
        var gone = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, 1f));
        var dead = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, 2f));
        dead.TakeDamage(1000f);
        gone.SceneObject.Destroy();
        Scene.Frame(FrameTime);

        Assert.Null(match.FindClosestEnemy(Vector3.Zero, TeamId.Local, 100f, TargetClass.All));
        Assert.Same(dead, Assert.Single(match.Targets));
    }

    [Theory]
    [InlineData(3.1f, 320f)]
    [InlineData(3.11f, 500f)]
    public void A_missile_strike_reaches_exactly_three_point_one_horizontally(float offset, float healthAfter)
    {
        var match = CreateController();
        var (_, remote) = CreateBases(match);
        var tower = remote[2];
        foreach (var building in remote) building.health = 500f;

        match.ApplyMissileStrike(TeamId.Local, UnitStats.Create(UnitKind.MissileStrike), new Vector3(3f - offset, 0f, 6.3f));

        Assert.Equal(healthAfter, tower.health);
    }

    [Fact]
    public void A_missile_strike_hits_every_enemy_class_ignores_height_and_spares_its_own_side()
    {
        var match = CreateController();
        var own = CreateDummy(match, TeamId.Local, new Vector3(0f, 0.8f, 4f), health: 500f);
        var building = CreateDummy(match, TeamId.Remote, new Vector3(1f, 0.8f, 4f), health: 500f);
        var drone = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Drone), new Vector3(-1f, 0f, 4f));
        var tank = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, 6f));
        var outside = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, 8f));

        match.ApplyMissileStrike(TeamId.Local, UnitStats.Create(UnitKind.MissileStrike), new Vector3(0f, 0f, 4f));

        Assert.Equal(500f, own.health);
        Assert.Equal(320f, building.health);
        Assert.False(drone.IsAlive);
        Assert.Equal(250f, tank.health);
        Assert.Equal(430f, outside.health);
    }
}

using System.Numerics;

namespace BraskGame.Tests.Battle;

public sealed class ProjectileTests : BattleFixture
{
    private BraskBuilding StandingTarget(float health = 1000f)
    {
        var match = CreateController();
        return CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f - BraskProjectile.AimHeight, 0f), health);
    }

    private int FramesUntilHit(BraskBuilding target, float before)
    {
        int frames = 0;
        while (target.health == before && frames < 600)
        {
            Scene.Frame(FrameTime);
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(UnitKind.Tank, 4.8f, 0.4f)]
    [InlineData(UnitKind.Sniper, 7.5f, 0.29f)]
    [InlineData(UnitKind.AirDefense, 6f, 0.4f)]
    public void A_shot_arrives_after_distance_over_its_speed(UnitKind kind, float distance, float seconds)
    {
        var target = StandingTarget();
        BraskProjectile.Spawn(TeamId.Local, target, 10f, kind, new Vector3(0f, 0.8f, -distance));

        int frames = FramesUntilHit(target, 1000f);

        Assert.InRange(frames * FrameTime, seconds - 0.02f, seconds + 0.02f);
        Assert.Equal(990f, target.health);
    }

    [Theory]
    [InlineData(UnitKind.Sniper, 26f)]
    [InlineData(UnitKind.Tank, 12f)]
    [InlineData(UnitKind.Helicopter, 18f)]
    [InlineData(UnitKind.ArmoredVehicle, 17f)]
    [InlineData(UnitKind.Drone, 21f)]
    [InlineData(UnitKind.MissileStrike, 17f)]
    [InlineData(UnitKind.AirDefense, 15f)]
    [InlineData(UnitKind.Infantry, 17f)]
    [InlineData((UnitKind)42, 17f)]
    public void Speeds_follow_the_shooter_kind(UnitKind kind, float speed) => Assert.Equal(speed, BraskProjectile.SpeedFor(kind));

    [Fact]
    public void A_shot_whose_target_dies_in_flight_vanishes_without_damage()
    {
        var target = StandingTarget(health: 100f);
        var shot = BraskProjectile.Spawn(TeamId.Local, target, 10f, UnitKind.Tank, new Vector3(0f, 0.8f, -4.8f));
        Run(5);
        target.health = 0f;

        Run(2);

        Assert.NotNull(shot);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Null(shot.target);
    }

    [Fact]
    public void A_negative_damage_becomes_zero_and_the_shot_still_lands()
    {
        var target = StandingTarget();
        var shot = BraskProjectile.Spawn(TeamId.Local, target, -30f, UnitKind.Drone, new Vector3(0f, 0.8f, -1f));
        Assert.NotNull(shot);
        Assert.Equal(0f, shot.damage);

        Run(10);

        Assert.Equal(1000f, target.health);
        Assert.False(shot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Spawning_at_a_dead_or_missing_target_creates_nothing()
    {
        var target = StandingTarget();
        target.TakeDamage(5000f);
        int objects = Scene.Objects.Count;

        Assert.Null(BraskProjectile.Spawn(TeamId.Local, target, 10f, UnitKind.Tank, Vector3.Zero));
        Assert.Null(BraskProjectile.Spawn(TeamId.Local, null, 10f, UnitKind.Tank, Vector3.Zero));
        Assert.Equal(objects, Scene.Objects.Count);
    }

    [Fact]
    public void A_shot_lands_exactly_on_the_aim_point_when_its_step_is_longer_than_the_way_left()
    {
        var target = StandingTarget();
        var origin = new Vector3(0.1f, 0.8f, -0.05f);
        var shot = BraskProjectile.Spawn(TeamId.Local, target, 10f, UnitKind.Sniper, origin);
        Assert.NotNull(shot);
        Scene.Frame(FrameTime);

        Scene.Frame(FrameTime);

        Assert.Equal(new Vector3(0f, 0.8f, 0f), shot.Transform.Position);
        Assert.Equal(990f, target.health);
    }

    [Fact]
    public void A_shot_is_named_after_its_shooter_and_turns_along_its_flight()
    {
        var target = StandingTarget();
        var shot = BraskProjectile.Spawn(TeamId.Remote, target, 10f, UnitKind.Sniper, new Vector3(-5f, 0.8f, 0f));
        Assert.NotNull(shot);
        Assert.Equal("Remote_Sniper_Projectile", shot.SceneObject.Name);

        Run(3);

        Assert.Equal(1f, shot.Transform.Forward.X, 4);
        Assert.NotNull(shot.core);
        Assert.Equal(new Vector3(90f, 0f, 0f), shot.core.Transform.LocalEulerAngles, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_shot_is_lost_after_four_seconds()
    {
        var match = CreateController();
        var target = match.SpawnUnit(TeamId.Remote, UnitStats.Create(UnitKind.Drone), new Vector3(0f, 0f, 10f));
        target.stats.moveSpeed = 0f;
        var shot = BraskProjectile.Spawn(TeamId.Local, target, 10f, UnitKind.Tank, new Vector3(0f, 0f, -60f));
        Assert.NotNull(shot);

        Run(239);
        Assert.True(shot.SceneObject.ActiveSelf);
        Run(2);

        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(120f, target.health);
    }

    [Fact]
    public void A_finished_shot_object_is_reused_by_the_next_shot()
    {
        var target = StandingTarget();
        var first = BraskProjectile.Spawn(TeamId.Local, target, 10f, UnitKind.Drone, new Vector3(0f, 0.8f, -0.2f));
        Run(3);
        Assert.NotNull(first);
        Assert.False(first.SceneObject.ActiveSelf);

        var second = BraskProjectile.Spawn(TeamId.Remote, target, 5f, UnitKind.Tank, new Vector3(0f, 0.8f, -4.8f));

        Assert.Same(first, second);
        Assert.NotNull(second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(("Remote_Tank_Projectile", 12f), (second.SceneObject.Name, second.speed));
        Assert.Equal(new Vector3(0f, 0.8f, -4.8f), second.Transform.Position);
        Assert.Equal(990f, target.health);
        Assert.InRange(FramesUntilHit(target, 990f) * FrameTime, 0.38f, 0.42f);
        Assert.Equal(985f, target.health);
    }
}

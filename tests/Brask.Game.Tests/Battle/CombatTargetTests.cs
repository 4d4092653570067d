using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class CombatTargetTests : BattleFixture
{
    private sealed class CountingTarget : BraskCombatTarget
    {
        public int Deaths;

        protected override void Die()
        {
            Deaths++;
            base.Die();
        }
    }

    private static CountingTarget Target(float health)
    {
        var target = new SceneObject("Target").AddComponent<CountingTarget>();
        target.Initialize(TeamId.Remote, health);
        return target;
    }

    [Theory]
    [InlineData(-50f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(30f, 70f)]
    public void Damage_never_heals(float amount, float expected)
    {
        var target = Target(100f);

        target.TakeDamage(amount);

        Assert.Equal(expected, target.health);
        Assert.True(target.IsAlive);
    }

    [Fact]
    public void Overkill_leaves_exactly_zero_and_dies_once_deactivated_but_existing()
    {
        var target = Target(100f);

        target.TakeDamage(250f);
        target.TakeDamage(10f);
        Scene.Frame(BattleFixture.FrameTime);

        Assert.Equal(0f, target.health);
        Assert.False(target.IsAlive);
        Assert.Equal(1, target.Deaths);
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.True(target.Exists);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-5f, 3f, 0f)]
    [InlineData(100f, 50f, 0.5f)]
    [InlineData(100f, 150f, 1f)]
    [InlineData(100f, -20f, 0f)]
    public void Health_fraction_is_clamped_and_zero_without_a_maximum(float maxHealth, float health, float expected)
    {
        var target = Target(1f);
        target.maxHealth = maxHealth;
        target.health = health;

        Assert.Equal(expected, target.Health01, 5);
    }

    [Fact]
    public void Buildings_are_building_class_and_units_take_their_movement_class()
    {
        var match = CreateController();
        var tower = CreateDummy(match, TeamId.Remote, new(0f, 0.8f, 5f));
        var drone = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Drone), new(0f, 0f, -5f));
        var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new(2f, 0f, -5f));

        Assert.Equal(TargetClass.Building, tower.CombatClass);
        Assert.Equal(TargetClass.Air, drone.CombatClass);
        Assert.Equal(TargetClass.Ground, tank.CombatClass);
    }
}

namespace BraskGame.Tests.Battle;

public sealed class UnitStatsTests
{
    [Theory]
    [InlineData(UnitKind.Infantry, 120f, 18f, 2.3f, 0.8f, 3.1f, 2, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    [InlineData(UnitKind.Sniper, 85f, 52f, 7.5f, 1.8f, 2.5f, 3, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    [InlineData(UnitKind.Tank, 430f, 64f, 4.8f, 1.4f, 1.75f, 5, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    [InlineData(UnitKind.Helicopter, 220f, 38f, 5.8f, 1.1f, 3.8f, 5, MovementClass.Air, TargetClass.All)]
    [InlineData(UnitKind.ArmoredVehicle, 300f, 42f, 4.2f, 1.1f, 2.5f, 4, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    [InlineData(UnitKind.Drone, 120f, 30f, 6.2f, 0.9f, 4.4f, 4, MovementClass.Air, TargetClass.All)]
    [InlineData(UnitKind.MissileStrike, 1f, 180f, 0f, 0f, 0f, 6, MovementClass.Air, TargetClass.All)]
    [InlineData(UnitKind.AirDefense, 260f, 60f, 7.2f, 1.1f, 1.4f, 4, MovementClass.Ground, TargetClass.Air)]
    [InlineData((UnitKind)9, 100f, 20f, 3f, 1f, 2f, 3, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    [InlineData((UnitKind)(-1), 100f, 20f, 3f, 1f, 2f, 3, MovementClass.Ground, TargetClass.Ground | TargetClass.Building)]
    public void Each_kind_has_its_numbers_and_unknown_kinds_keep_their_value_with_the_fallback(
        UnitKind kind, float health, float damage, float range, float interval, float speed, int cost,
        MovementClass movement, TargetClass targets)
    {
        var stats = UnitStats.Create(kind);

        Assert.Equal(kind, stats.kind);
        Assert.Equal((health, damage, range, interval, speed, cost), (stats.maxHealth, stats.damage, stats.attackRange, stats.attackInterval, stats.moveSpeed, stats.energyCost));
        Assert.Equal((movement, targets), (stats.movementClass, stats.targetClasses));
        Assert.Equal(kind == UnitKind.MissileStrike, stats.isSupport);
    }

    [Fact]
    public void Stats_are_copied_by_value()
    {
        var first = UnitStats.Create(UnitKind.Tank);
        var copy = first;
        copy.maxHealth = 1f;

        Assert.Equal(430f, first.maxHealth);
        Assert.Equal(430f, UnitStats.Create(UnitKind.Tank).maxHealth);
    }
}

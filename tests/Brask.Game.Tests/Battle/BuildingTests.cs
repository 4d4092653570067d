using System.Numerics;

namespace BraskGame.Tests.Battle;

public sealed class BuildingTests : BattleFixture
{
    private readonly List<MatchOutcome> finishes = new();

    private BraskMatchController CreateWatchedController()
    {
        var match = CreateController();
        match.MatchFinished += finishes.Add;
        return match;
    }

    private static BraskUnit Sitting(BraskMatchController match, TeamId team, UnitKind kind, Vector3 position, float health = 1000f)
    {
        var stats = UnitStats.Create(kind);
        stats.maxHealth = health;
        stats.moveSpeed = 0f;
        stats.targetClasses = TargetClass.None;
        return match.SpawnUnit(team, stats, position);
    }

    [Fact]
    public void A_command_center_never_fires()
    {
        var match = CreateWatchedController();
        var center = CreateBuilding(match, TeamId.Local, new Vector3(0f, 0.8f, -9f), command: true, 1500f);
        var enemy = Sitting(match, TeamId.Remote, UnitKind.Infantry, new Vector3(0f, 0f, -8f));

        Run(120);

        Assert.Equal(1000f, enemy.health);
        Assert.Equal(1500f, center.health);
    }

    [Theory]
    [InlineData(7f, false)]
    [InlineData(6.99f, true)]
    public void A_tower_fires_only_at_units_strictly_within_seven(float distance, bool fires)
    {
        var match = CreateWatchedController();
        var tower = CreateBuilding(match, TeamId.Local, new Vector3(0f, 0.8f, -6f), command: false, 650f);
        var enemy = Sitting(match, TeamId.Remote, UnitKind.Drone, new Vector3(0f, 0f, -6f));
        enemy.Transform.Position = tower.Transform.Position + new Vector3(0f, 0f, distance);

        Run(60);

        Assert.Equal(fires ? 976f : 1000f, enemy.health);
        Assert.Equal(fires, tower.nextAttack > 0f);
    }

    [Fact]
    public void A_tower_ignores_buildings_and_aims_the_first_shot_at_once()
    {
        var match = CreateWatchedController();
        var tower = CreateBuilding(match, TeamId.Local, new Vector3(0f, 0.8f, -6f), command: false, 650f);
        var enemyTower = CreateBuilding(match, TeamId.Remote, new Vector3(0f, 0.8f, -3f), command: false, 650f);
        enemyTower.attackRange = 0f;
        Scene.Frame(FrameTime);
        Assert.Equal(0f, tower.nextAttack);

        var enemy = Sitting(match, TeamId.Remote, UnitKind.Tank, new Vector3(0f, 0f, -3f));
        Scene.Frame(FrameTime);

        Assert.Equal(tower.Clock.Time + 1f, tower.nextAttack, 4);
        Assert.True(RunUntil(() => enemy.health < 1000f, 60));
        Assert.Equal(650f, enemyTower.health);
    }

    [Fact]
    public void A_shot_wasted_on_a_dying_unit_is_followed_one_interval_later_by_a_shot_at_the_next()
    {
        var match = CreateWatchedController();
        var tower = CreateBuilding(match, TeamId.Local, new Vector3(0f, 0.8f, -6f), command: false, 650f);
        var near = Sitting(match, TeamId.Remote, UnitKind.Tank, new Vector3(0f, 0f, -1.5f), health: 10f);
        var far = Sitting(match, TeamId.Remote, UnitKind.Tank, new Vector3(1f, 0f, -1.5f));
        Scene.Frame(FrameTime);
        float firstShot = tower.nextAttack - 1f;
        Assert.Same(near, CurrentShotTarget());

        near.TakeDamage(10f);
        Run(5);
        Assert.Equal(1000f, far.health);

        Assert.True(RunUntil(() => tower.nextAttack > firstShot + 1.5f, 120));
        // The frame clock sums sixtieths, so the cooldown may end one frame late.
        Assert.InRange(tower.nextAttack, firstShot + 2f - 0.001f, firstShot + 2f + FrameTime + 0.001f);
        Assert.Same(far, CurrentShotTarget());
    }

    [Fact]
    public void Destroying_the_rival_command_center_wins_even_with_its_towers_standing()
    {
        var match = CreateWatchedController();
        var (_, remote) = CreateBases(match);

        remote[1].TakeDamage(650f);
        Assert.Empty(finishes);
        remote[0].TakeDamage(2000f);
        remote[0].TakeDamage(2000f);

        Assert.Equal([MatchOutcome.LocalWin], finishes);
        Assert.Equal(TeamId.Local, match.Winner);
        Assert.True(remote[2].IsAlive);
        Assert.False(remote[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_tower_stops_firing()
    {
        var match = CreateWatchedController();
        var tower = CreateBuilding(match, TeamId.Local, new Vector3(0f, 0.8f, -6f), command: false, 650f);
        var enemy = Sitting(match, TeamId.Remote, UnitKind.Tank, new Vector3(0f, 0f, -3f));
        tower.TakeDamage(650f);

        Run(120);

        Assert.Equal(1000f, enemy.health);
        Assert.Empty(finishes);
    }

    private BraskCombatTarget? CurrentShotTarget()
    {
        var shots = new List<BraskProjectile>();
        Scene.FindComponents(shots);
        shots.RemoveAll(shot => shot.owner != TeamId.Local);
        return shots.Count == 0 ? null : shots[^1].target;
    }
}

using System.Numerics;

namespace BraskGame;

/// <summary>
/// A command center or a defense tower. Towers shoot the nearest enemy unit in range; command
/// centers do not shoot, and losing one loses the match.
/// </summary>
public sealed class BraskBuilding : BraskCombatTarget
{
    public const float ShotHeight = 1.45f;
    private const TargetClass ShotTargets = TargetClass.Ground | TargetClass.Air;

    public bool isCommandCenter;
    public float attackDamage = 24f;
    public float attackRange = 7f;
    public float attackInterval = 1f;
    public float nextAttack;

    protected override void OnStart() => BraskBattleEvents.RaiseBuildingPlaced(this);

    public override void Step(BraskMatchController match)
    {
        if (!IsAlive || isCommandCenter) return;
        float now = match.BattleTime;
        if (!BraskCooldown.IsReady(now, nextAttack)) return;
        var position = Transform.Position;
        var victim = match.FindClosestEnemy(position, team, attackRange, ShotTargets);
        if (victim == null) return;
        nextAttack = BraskCooldown.Next(now, nextAttack, attackInterval);
        // Every building's shot flies like an air-defense missile.
        BraskProjectile.Spawn(team, victim, attackDamage, UnitKind.AirDefense, position + new Vector3(0f, ShotHeight, 0f));
    }

    protected override void Die()
    {
        base.Die();
        if (isCommandCenter) BraskMatchController.Instance?.OnCommandCenterDestroyed(team);
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// A deployed unit: keeps the nearest allowed enemy as its target, walks or flies to it (ground
/// units cross the river only at the bridges), and attacks on a fixed cadence once in range.
/// </summary>
public sealed class BraskUnit : BraskCombatTarget
{
    public const float RiverHalfWidth = 0.75f;
    public const float SearchRange = 1000f;
    public const float ShotHeight = 0.35f;
    private const float TurnRate = 8f;

    public static readonly float[] BridgeX = { -4.8f, 4.8f };

    public UnitStats stats;
    public BraskCombatTarget? target;
    public float nextAttack;

    /// <summary>The battle tick the unit was placed in; it acts from the next one.</summary>
    public long placedAtTick;

    public UnitKind Kind => stats.kind;

    public override TargetClass CombatClass =>
        stats.movementClass == MovementClass.Air ? TargetClass.Air : TargetClass.Ground;

    public void Setup(TeamId owner, UnitStats unitStats)
    {
        stats = unitStats;
        Initialize(owner, stats.maxHealth);
        SceneObject.Name = BraskBattleNames.Of(owner, stats.kind);
    }

    /// <summary>Where to walk for a target at <paramref name="targetPosition"/>: the target or a bridge.</summary>
    public Vector3 GetMoveDestination(Vector3 targetPosition) => GetMoveDestination(targetPosition, mirroredField: false);

    /// <summary>
    /// As <see cref="GetMoveDestination(Vector3)"/>; on a screen that shows the server's field turned
    /// half a turn, an exact tie goes to the bridge that is first in the server's frame.
    /// </summary>
    public Vector3 GetMoveDestination(Vector3 targetPosition, bool mirroredField)
    {
        var position = Transform.Position;
        if (GoesStraight(position, targetPosition)) return targetPosition;
        float x = mirroredField ? -position.X : position.X;
        float bridge = BridgeX[0];
        for (int i = 1; i < BridgeX.Length; i++)
            if (MathF.Abs(BridgeX[i] - x) < MathF.Abs(bridge - x)) bridge = BridgeX[i];
        return new Vector3(mirroredField ? -bridge : bridge, position.Y, 0f);
    }

    public override void Step(BraskMatchController match)
    {
        if (!IsAlive || match.MatchEnded || match.Tick <= placedAtTick) return;
        if (!IsValidTarget(target)) target = match.FindClosestEnemy(Transform.Position, team, SearchRange, stats.targetClasses);
        if (target == null) return;

        var position = Transform.Position;
        var targetPosition = target.Transform.Position;
        float dx = targetPosition.X - position.X;
        float dz = targetPosition.Z - position.Z;
        if (dx * dx + dz * dz > stats.attackRange * stats.attackRange) Move(match, position, targetPosition);
        else Attack(match.BattleTime, target, position, targetPosition);
    }

    private bool GoesStraight(Vector3 position, Vector3 targetPosition)
    {
        if (stats.movementClass == MovementClass.Air) return true;
        if (MathF.Abs(position.Z) <= RiverHalfWidth || MathF.Abs(targetPosition.Z) <= RiverHalfWidth) return true;
        return position.Z >= 0f == targetPosition.Z >= 0f;
    }

    private bool IsValidTarget(BraskCombatTarget? candidate) =>
        candidate != null
        && candidate.Exists
        && candidate.IsAlive
        && candidate.team != team
        && (candidate.CombatClass & stats.targetClasses) != 0;

    private void Move(BraskMatchController match, Vector3 position, Vector3 targetPosition)
    {
        var direction = GetMoveDestination(targetPosition, match.MirroredField) - position;
        direction.Y = 0f;
        if (direction.LengthSquared() <= 0.001f) return;
        direction = Vector3.Normalize(direction);
        const float deltaTime = BraskBattleClock.StepSeconds;
        Transform.Position = position + direction * (stats.moveSpeed * deltaTime);
        var facing = Vector3.Lerp(Transform.Forward, direction, MathF.Min(1f, TurnRate * deltaTime));
        if (facing.LengthSquared() > 1e-8f) Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
    }

    private void Attack(float now, BraskCombatTarget victim, Vector3 position, Vector3 victimPosition)
    {
        if (!BraskCooldown.IsReady(now, nextAttack)) return;
        nextAttack = BraskCooldown.Next(now, nextAttack, stats.attackInterval);
        if (stats.kind == UnitKind.Infantry)
        {
            victim.TakeDamage(stats.damage);
            BraskBattleEvents.RaiseHit(victimPosition, UnitKind.Infantry);
        }
        else
        {
            BraskProjectile.Spawn(team, victim, stats.damage, stats.kind, position + new Vector3(0f, ShotHeight, 0f));
        }
    }
}

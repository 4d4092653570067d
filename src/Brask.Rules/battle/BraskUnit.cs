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
    public Vector3 GetMoveDestination(Vector3 targetPosition)
    {
        var position = Transform.Position;
        if (GoesStraight(position, targetPosition)) return targetPosition;
        float bridge = BridgeX[0];
        for (int i = 1; i < BridgeX.Length; i++)
            if (MathF.Abs(BridgeX[i] - position.X) < MathF.Abs(bridge - position.X)) bridge = BridgeX[i];
        return new Vector3(bridge, position.Y, 0f);
    }

    protected override void OnUpdate()
    {
        if (!IsAlive) return;
        var match = BraskMatchController.Instance;
        if (match == null || match.MatchEnded) return;
        if (!IsValidTarget(target)) target = match.FindClosestEnemy(Transform.Position, team, SearchRange, stats.targetClasses);
        if (target == null) return;

        var position = Transform.Position;
        var targetPosition = target.Transform.Position;
        float dx = targetPosition.X - position.X;
        float dz = targetPosition.Z - position.Z;
        if (dx * dx + dz * dz > stats.attackRange * stats.attackRange) Move(position, targetPosition);
        else Attack(target, position, targetPosition);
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

    private void Move(Vector3 position, Vector3 targetPosition)
    {
        var direction = GetMoveDestination(targetPosition) - position;
        direction.Y = 0f;
        if (direction.LengthSquared() <= 0.001f) return;
        direction = Vector3.Normalize(direction);
        float deltaTime = Clock.DeltaTime;
        Transform.Position = position + direction * (stats.moveSpeed * deltaTime);
        var facing = Vector3.Lerp(Transform.Forward, direction, MathF.Min(1f, TurnRate * deltaTime));
        if (facing.LengthSquared() > 1e-8f) Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
    }

    private void Attack(BraskCombatTarget victim, Vector3 position, Vector3 victimPosition)
    {
        float now = Clock.Time;
        if (now < nextAttack) return;
        nextAttack = now + stats.attackInterval;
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

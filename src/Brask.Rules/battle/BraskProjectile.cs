using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// A homing shot: flies at its target's current position and deals its damage on arrival. If the
/// target dies first, or four seconds pass, the shot is gone without effect.
/// </summary>
/// <remarks>
/// Shots are kept in a pool: a finished shot's object is deactivated and reused by the next
/// <see cref="Spawn"/> instead of being destroyed, so a battle in full swing allocates nothing.
/// </remarks>
public sealed class BraskProjectile : Component
{
    public const float Lifetime = 4f;
    public const float AimHeight = 0.45f;

    private static readonly Stack<BraskProjectile> idle = new();

    public BraskCombatTarget? target;
    public TeamId owner;
    public UnitKind kind;
    public float damage;
    public float speed;

    /// <summary>The visible body and trail that whoever shows the shot gave it; the rules never read them.</summary>
    public SceneObject? core;

    public TrailRenderer? trail;

    private float expiresAt;
    private long launchFrame;

    public static float SpeedFor(UnitKind kind) => kind switch
    {
        UnitKind.Sniper => 26f,
        UnitKind.Tank => 12f,
        UnitKind.Helicopter => 18f,
        UnitKind.ArmoredVehicle => 17f,
        UnitKind.Drone => 21f,
        UnitKind.MissileStrike => 17f,
        UnitKind.AirDefense => 15f,
        _ => 17f,
    };

    /// <summary>Fires a shot from <paramref name="origin"/>; nothing when the target is absent or dead.</summary>
    public static BraskProjectile? Spawn(TeamId owner, BraskCombatTarget? target, float damage, UnitKind kind, Vector3 origin)
    {
        if (target == null || !target.Exists || !target.IsAlive) return null;
        var shot = TakeIdle(target.Scene) ?? Create(target.Scene);
        shot.SceneObject.Name = BraskBattleNames.Projectile(owner, kind);
        shot.Transform.Position = origin;
        shot.Transform.LocalRotation = Quaternion.Identity;
        shot.owner = owner;
        shot.target = target;
        shot.kind = kind;
        shot.damage = MathF.Max(0f, damage);
        shot.speed = SpeedFor(kind);
        shot.expiresAt = shot.Clock.Time + Lifetime;
        shot.launchFrame = shot.Clock.FrameCount;
        shot.SceneObject.SetActive(true);
        BraskBattleEvents.RaiseShotFired(shot);
        return shot;
    }

    protected override void OnUpdate()
    {
        // A reused shot may sit later in this frame's update order than its shooter; it starts next frame.
        if (Clock.FrameCount == launchFrame) return;
        Fly();
        if (SceneObject.ActiveSelf && Clock.Time >= expiresAt) Retire();
    }

    private void Fly()
    {
        var victim = target;
        if (victim == null || !victim.Exists || !victim.IsAlive)
        {
            Retire();
            return;
        }
        var aim = victim.Transform.Position + new Vector3(0f, AimHeight, 0f);
        float step = speed * Clock.DeltaTime;
        var position = Transform.Position;
        var toAim = aim - position;
        float distanceSquared = toAim.LengthSquared();
        if (distanceSquared <= step * step)
        {
            Transform.Position = aim;
            victim.TakeDamage(damage);
            BraskBattleEvents.RaiseHit(aim, kind);
            Retire();
            return;
        }
        float distance = MathF.Sqrt(distanceSquared);
        var direction = distance > 1e-5f ? toAim / distance : Vector3.Zero;
        Transform.Position = position + direction * step;
        if (direction.LengthSquared() > 0.001f) Transform.Rotation = Transform.LookRotation(direction, Vector3.UnitY);
    }

    private void Retire()
    {
        target = null;
        SceneObject.SetActive(false);
        idle.Push(this);
    }

    private static BraskProjectile? TakeIdle(Scene scene)
    {
        while (idle.Count > 0)
        {
            var candidate = idle.Pop();
            // Shots of an earlier scene were destroyed with it.
            if (!candidate.IsRemoved && candidate.Scene == scene && !candidate.SceneObject.ActiveSelf) return candidate;
        }
        return null;
    }

    private static BraskProjectile Create(Scene scene)
    {
        var body = scene.CreateObject("Projectile");
        return body.AddComponent<BraskProjectile>();
    }
}

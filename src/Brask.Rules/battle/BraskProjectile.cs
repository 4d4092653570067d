using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// A homing shot: flies at its target's current position and deals its damage on arrival. If the
/// target dies first, or four seconds pass, the shot is gone without effect.
/// </summary>
/// <remarks>
/// The battle steps every shot in flight once per tick, from the tick after its launch, and the shot
/// is lost <see cref="Lifetime"/> seconds of ticks after it. Shots are kept in a pool: a finished
/// shot's object is deactivated and reused by the next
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

    private long launchTick;
    private long expiresAtTick;
    private BraskMatchController? battle;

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
        shot.battle = BraskMatchController.Instance;
        shot.launchTick = shot.battle?.PlacementTick ?? 0;
        shot.expiresAtTick = shot.launchTick + BraskBattleClock.TicksIn(Lifetime);
        shot.SceneObject.SetActive(true);
        shot.battle?.Launch(shot);
        BraskBattleEvents.RaiseShotFired(shot);
        return shot;
    }

    /// <summary>One tick of flight; a shot flies from the tick after the one it was launched in.</summary>
    public void Step(BraskMatchController match)
    {
        if (!SceneObject.ActiveSelf || match.Tick <= launchTick) return;
        Fly();
        if (SceneObject.ActiveSelf && match.Tick >= expiresAtTick) Retire();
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
        float step = speed * BraskBattleClock.StepSeconds;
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
        battle?.Land(this);
        battle = null;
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

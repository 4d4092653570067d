using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>Flies the strike card's missile onto its target, explodes there and removes the missile.</summary>
public sealed class MissileStrikeMotion : Component
{
    public const float ArrivalExplosionSize = 2.2f;

    public Vector3 target;
    public float speed = 24f;

    protected override void OnUpdate()
    {
        float step = speed * Clock.DeltaTime;
        var position = Transform.Position;
        var toTarget = target - position;
        float distanceSquared = toTarget.LengthSquared();
        if (step * step >= distanceSquared)
        {
            Transform.Position = target;
            BraskCombatFx.Explosion(target, ArrivalExplosionSize);
            SceneObject.Destroy();
            return;
        }
        float distance = MathF.Sqrt(distanceSquared);
        if (distance <= 0.00001f) return;
        var direction = toTarget / distance;
        Transform.Position = position + direction * step;
        // Look along the path, then lay the body's long axis (its local y) along it.
        Transform.Rotation = LookAlong(direction) * LayDown;
    }

    private static readonly Quaternion LayDown = Euler.ToQuaternion(90f, 0f, 0f);
    private static readonly Quaternion LookDown = Euler.ToQuaternion(90f, 0f, 0f);
    private static readonly Quaternion LookUp = Euler.ToQuaternion(-90f, 0f, 0f);

    /// <summary>Forward along the direction with world up; straight down or up is a plain turn about x.</summary>
    private static Quaternion LookAlong(Vector3 direction)
    {
        if (Vector3.Cross(direction, Vector3.UnitY).LengthSquared() < 1e-10f) return direction.Y < 0f ? LookDown : LookUp;
        return Transform.LookRotation(direction, Vector3.UnitY);
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Fire-and-forget battle effects at world positions. Until the scene can draw shapes the
/// flashes, sparks and smoke are left out; the tones play, and the missile of a strike still
/// falls onto its target and explodes there.
/// </summary>
public static class BraskCombatFx
{
    public const float DefaultExplosionSize = 1.4f;
    public const float MissileDropHeight = 8.5f;

    public static void Explosion(Vector3 position, float size = DefaultExplosionSize) =>
        BraskAudio.Instance?.PlayExplosion();

    public static void Hit(Vector3 position, UnitKind kind) => BraskAudio.Instance?.PlayHit();

    public static void Deploy(Vector3 position) => BraskAudio.Instance?.PlayDeploy();

    /// <summary>The strike card's missile, dropped from above its target; cosmetic, the damage is already dealt.</summary>
    public static void MissileStrike(Vector3 position)
    {
        var missile = new SceneObject("FX_MissileStrike3D");
        missile.Transform.Position = position + new Vector3(0f, MissileDropHeight, 0f);
        var motion = missile.AddComponent<MissileStrikeMotion>();
        motion.target = position;
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Fire-and-forget battle effects at world positions, made of primitive parts that grow, move,
/// fade and finish on their own: flashes, sparks, dust and smoke, ground shockwaves, explosions,
/// the deploy burst and the strike card's falling missile. Explosions, hits and deploys sound.
/// </summary>
public static partial class BraskCombatFx
{
    public const float DefaultExplosionSize = 1.4f;
    public const float MissileDropHeight = 8.5f;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Color ExplosionCore = new(1f, 0.28f, 0.03f);
    private static readonly Color ExplosionHeart = new(1f, 0.82f, 0.12f);
    private static readonly Color HitFlash = new(1f, 0.72f, 0.16f);
    private static readonly Color DeployFlash = new(0.08f, 0.58f, 1f);
    private static readonly Color ShockwaveColor = new(1f, 0.48f, 0.08f);
    private static readonly Color HotSpark = new(1f, 0.12f, 0.02f);
    private static readonly Color WarmSpark = new(1f, 0.68f, 0.06f);
    private static readonly Color DustColor = new(0.38f, 0.3f, 0.2f);
    private static readonly Color NearSmoke = new(0.18f, 0.16f, 0.14f);
    private static readonly Color FarSmoke = new(0.08f, 0.09f, 0.1f);
    private static readonly Color MissileBodyColor = new(0.12f, 0.14f, 0.16f);
    private static readonly Color MissileTipColor = new(1f, 0.12f, 0.03f);
    private static readonly Color MissileTrailColor = new(1f, 0.44f, 0.04f);

    /// <summary>Flashes, a shockwave, sparks, smoke and dust, and the explosion tone.</summary>
    public static void Explosion(Vector3 position, float size = DefaultExplosionSize)
    {
        SpawnFlash(position + 0.55f * Up, 0.72f * size, 0.2f, ExplosionCore);
        SpawnFlash(position + 0.75f * Up, 0.45f * size, 0.16f, ExplosionHeart);
        SpawnShockwave(position + 0.08f * Up, 0.95f * size, 0.34f);
        SpawnSparks(position + 0.55f * Up, 1.15f * size, 12);
        SpawnSmoke(position + 0.45f * Up, size, 7);
        SpawnDust(position + 0.14f * Up, 1.05f * size, 0.65f);
        BraskAudio.Instance?.PlayExplosion();
    }

    /// <summary>A shot or blow landing: a flash, sparks and dust, larger for heavy shells, and the hit tone.</summary>
    public static void Hit(Vector3 position, UnitKind kind)
    {
        float size = kind is UnitKind.Tank or UnitKind.ArmoredVehicle ? 0.8f : 0.45f;
        SpawnFlash(position + 0.45f * Up, 0.62f * size, 0.12f, HitFlash);
        SpawnSparks(position + 0.5f * Up, size, 7);
        SpawnDust(position + 0.15f * Up, 0.65f * size, 0.35f);
        BraskAudio.Instance?.PlayHit();
    }

    /// <summary>A card arriving on the field: a ring, a blue flash for either side, dust, and the deploy tone.</summary>
    public static void Deploy(Vector3 position)
    {
        SpawnShockwave(position + 0.05f * Up, 0.62f, 0.24f);
        SpawnFlash(position + 0.2f * Up, 0.35f, 0.1f, DeployFlash);
        SpawnDust(position + 0.08f * Up, 0.48f, 0.3f);
        BraskAudio.Instance?.PlayDeploy();
    }

    /// <summary>The strike card's missile, dropped from above its target; cosmetic, the damage is already dealt.</summary>
    public static void MissileStrike(Vector3 position)
    {
        var start = position + MissileDropHeight * Up;
        var missile = new SceneObject("FX_MissileStrike3D");
        missile.Transform.Position = start;
        var body = Primitive(PrimitiveShape.Cylinder, "MissileBody", start, new Vector3(0.14f, 0.68f, 0.14f), MissileBodyColor, false);
        var tip = Primitive(PrimitiveShape.Sphere, "MissileTip", start - 0.7f * Up, new Vector3(0.19f, 0.24f, 0.19f), MissileTipColor, true);
        body.Transform.SetParent(missile.Transform);
        tip.Transform.SetParent(missile.Transform);
        var trail = missile.AddComponent<TrailRenderer>();
        trail.Time = 0.32f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.03f;
        trail.MinVertexDistance = 0.06f;
        trail.SharedMaterial = MakeTrailMaterial(MissileTrailColor);
        trail.StartColor = new Color(1f, 0.64f, 0.08f, 0.95f);
        trail.EndColor = new Color(1f, 0.1f, 0.02f, 0f);
        missile.AddComponent<MissileStrikeMotion>().target = position;
    }

    /// <summary>A glowing ball that swells, rises a little and fades.</summary>
    public static void SpawnFlash(Vector3 position, float size, float lifetime, Color color)
    {
        var flash = Part(PrimitiveShape.Sphere, "FX_Flash", position, new Vector3(size), color, true);
        flash.life = lifetime;
        flash.fade = true;
        flash.endScale = 2.4f;
        flash.rise = 0.2f;
    }

    /// <summary>A flat glowing disc on the ground that widens and fades.</summary>
    public static void SpawnShockwave(Vector3 position, float size, float lifetime)
    {
        var ring = Part(PrimitiveShape.Cylinder, "FX_Shockwave", position, new Vector3(size, 0.025f, size), ShockwaveColor, true);
        ring.life = lifetime;
        ring.fade = true;
        ring.endScale = 3.1f;
    }

    /// <summary>Five dust puffs in a ring that swell, rise and drift outwards.</summary>
    public static void SpawnDust(Vector3 position, float size, float lifetime)
    {
        var random = Engine.Random;
        float radius = 0.36f * size;
        for (int i = 0; i < 5; i++)
        {
            float angle = 72f * i * MathF.PI / 180f;
            var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var puff = Part(PrimitiveShape.Sphere, "FX_Dust", position + radius * outwards,
                new Vector3(size * random.Range(0.28f, 0.46f)), DustColor, false);
            puff.fade = true;
            puff.endScale = 1.85f;
            puff.rise = 0.45f;
            puff.life = lifetime * random.Range(0.82f, 1.18f);
            puff.drift = outwards * 0.45f;
        }
    }

    /// <summary>Dark puffs around the point that swell, rise, drift and fade; the first two are browner.</summary>
    public static void SpawnSmoke(Vector3 position, float size, int count)
    {
        var random = Engine.Random;
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3(random.Range(-0.42f, 0.42f), random.Range(0f, 0.45f), random.Range(-0.42f, 0.42f));
            float scale = random.Range(0.26f, 0.46f);
            var puff = Part(PrimitiveShape.Sphere, "FX_Smoke", position + offset * size, new Vector3(size * scale),
                i < 2 ? NearSmoke : FarSmoke, false);
            puff.life = random.Range(0.75f, 1.25f);
            puff.endScale = random.Range(1.55f, 2.2f);
            puff.fade = true;
            puff.rise = random.Range(0.75f, 1.35f);
            puff.drift = new Vector3(random.Range(-0.22f, 0.22f), 0f, random.Range(-0.22f, 0.22f));
        }
    }

    /// <summary>Thin glowing splinters flung upwards and outwards, pointing along their flight, falling and shrinking.</summary>
    public static void SpawnSparks(Vector3 position, float size, int count)
    {
        var random = Engine.Random;
        for (int n = 0; n < count; n++)
        {
            float angle = random.Range(0f, 2f * MathF.PI);
            float up = random.Range(0.35f, 1.05f);
            var direction = new Vector3(MathF.Cos(angle), up, MathF.Sin(angle));
            float length = direction.Length();
            direction = length > 0.00001f ? direction / length : Vector3.Zero;
            float sparkLength = random.Range(0.24f, 0.46f);
            var rotation = direction == Vector3.Zero ? Quaternion.Identity : Transform.LookRotation(direction, Up);
            var spark = Part(PrimitiveShape.Cube, "FX_Spark", position, new Vector3(0.06f, 0.06f, sparkLength * size),
                n % 3 == 0 ? HotSpark : WarmSpark, true, rotation);
            spark.life = random.Range(0.2f, 0.42f);
            spark.fade = true;
            spark.endScale = 0.3f;
            spark.gravity = 5.5f;
            spark.velocity = direction * random.Range(2.2f, 4.5f) * size;
        }
    }
}

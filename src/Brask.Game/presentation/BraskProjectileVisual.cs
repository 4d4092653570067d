using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The look of a shot: body, glow and trail for its kind and owner, on the shot's own object. A
/// pooled shot keeps the parts and materials it was given the first time and has them reshaped and
/// recoloured in place, so reuse allocates nothing.
/// </summary>
public static class BraskProjectileVisual
{
    public const string GlowName = "ProjectileGlow";

    private static readonly MaterialFinish ShotFinish = new(null, true, 0f, 0f, 0f, 0f, 3.2f);
    private static readonly Quaternion SniperCoreTilt = Euler.ToQuaternion(90f, 0f, 0f);
    private static readonly Color BodyColor = new(0.1f, 0.12f, 0.14f);
    private static readonly Color LocalShot = new(0.1f, 0.58f, 1.0f);
    private static readonly Color RemoteShot = new(1.0f, 0.12f, 0.05f);
    private static readonly Color SniperShot = new(1f, 0.84f, 0.18f);
    private static readonly Color TankShot = new(1f, 0.44f, 0.04f);
    private static readonly Color MissileShot = new(1f, 0.68f, 0.08f);

    /// <summary>Gives the shot its body, glow and trail for its kind and owner.</summary>
    public static void Build(BraskProjectile shot)
    {
        var look = LookOf(shot.kind, shot.owner);
        bool tank = shot.kind == UnitKind.Tank;
        var glow = GlowOf(shot);
        if (shot.core == null || shot.core.IsDestroyed || glow == null || shot.trail == null) glow = CreateParts(shot, look.Color);
        var core = shot.core!;
        var body = core.GetComponent<MeshRenderer>()!;
        body.Shape = look.Shape;
        core.Transform.LocalScale = look.BodyScale;
        // The sniper's body is a cylinder standing on its local y; laid down it points along the flight.
        core.Transform.LocalRotation = shot.kind == UnitKind.Sniper ? SniperCoreTilt : Quaternion.Identity;
        glow.Transform.LocalScale = new Vector3(tank ? 0.2f : 0.13f);
        Recolor(glow.SharedMaterial!, look.Color);
        var ribbon = shot.trail!;
        ribbon.Time = tank ? 0.2f : 0.12f;
        ribbon.StartWidth = tank ? 0.14f : 0.08f;
        ribbon.StartColor = look.Color.WithAlpha(0.95f);
        ribbon.EndColor = look.Color.WithAlpha(0f);
        ribbon.SharedMaterial!.Color = look.Color;
        // A reused shot must not draw a ribbon from where its last flight ended.
        ribbon.Clear();
    }

    /// <summary>Body shape, body scale and glow-and-trail colour of a shot.</summary>
    public static (PrimitiveShape Shape, Vector3 BodyScale, Color Color) LookOf(UnitKind kind, TeamId owner)
    {
        var ownerColor = owner == TeamId.Local ? LocalShot : RemoteShot;
        return kind switch
        {
            UnitKind.Sniper => (PrimitiveShape.Cylinder, new Vector3(0.045f, 0.3f, 0.045f), SniperShot),
            UnitKind.Tank => (PrimitiveShape.Sphere, new Vector3(0.22f), TankShot),
            UnitKind.Helicopter or UnitKind.Drone => (PrimitiveShape.Capsule, new Vector3(0.065f, 0.27f, 0.065f), ownerColor),
            UnitKind.AirDefense => (PrimitiveShape.Capsule, new Vector3(0.075f, 0.34f, 0.075f), MissileShot),
            _ => (PrimitiveShape.Capsule, new Vector3(0.08f, 0.28f, 0.08f), ownerColor),
        };
    }

    /// <summary>A new material with the caller's finish; emissive ones glow at 3.2 times their colour.</summary>
    public static Material MakeMaterial(Color color, float metallic, float smoothness, bool emissive) =>
        BraskMaterials.Create(color, emissive, ShotFinish, metallic, smoothness);

    // A pooled shot is fired many times a second in a full battle: the look-up walks the children
    // instead of parsing a path, so it allocates nothing.
    private static MeshRenderer? GlowOf(BraskProjectile shot)
    {
        var transform = shot.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var part = transform.GetChild(i).SceneObject;
            if (part.Name == GlowName) return part.GetComponent<MeshRenderer>();
        }
        return null;
    }

    private static MeshRenderer CreateParts(BraskProjectile shot, Color color)
    {
        shot.core = BraskPrimitives.CastingNoShadow(BraskPrimitives.Place(PrimitiveShape.Capsule, shot.SceneObject, "ProjectileBody", Vector3.Zero, Vector3.One,
            MakeMaterial(BodyColor, 0.72f, 0.62f, false)));
        var glowPart = BraskPrimitives.CastingNoShadow(BraskPrimitives.Place(PrimitiveShape.Sphere, shot.SceneObject, GlowName, Vector3.Zero, Vector3.One,
            MakeMaterial(color, 0.15f, 0.92f, true)));
        var trail = shot.trail = shot.GetComponent<TrailRenderer>() ?? shot.AddComponent<TrailRenderer>();
        trail.EndWidth = 0.015f;
        trail.MinVertexDistance = 0.05f;
        trail.CapVertices = 3;
        trail.CornerVertices = 2;
        trail.SharedMaterial = BraskCombatFx.MakeTrailMaterial(color);
        return glowPart.GetComponent<MeshRenderer>()!;
    }

    private static void Recolor(Material material, Color color)
    {
        material.Color = color;
        material.SetColor(ShaderProperty.EmissionColor, color * ShotFinish.EmissionFactor);
    }
}

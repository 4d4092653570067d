using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public sealed partial class BraskProjectile
{
    private static readonly MaterialFinish ShotFinish = new(null, true, 0f, 0f, 0f, 0f, 3.2f);
    private static readonly Color BodyColor = new(0.1f, 0.12f, 0.14f);
    private static readonly Color LocalShot = new(0.1f, 0.58f, 1.0f);
    private static readonly Color RemoteShot = new(1.0f, 0.12f, 0.05f);
    private static readonly Color SniperShot = new(1f, 0.84f, 0.18f);
    private static readonly Color TankShot = new(1f, 0.44f, 0.04f);
    private static readonly Color MissileShot = new(1f, 0.68f, 0.08f);

    /// <summary>The shot's visible body; a sniper's is turned to lie along the flight.</summary>
    public SceneObject? core;

    public TrailRenderer? trail;

    private MeshRenderer? glow;

    /// <summary>
    /// Gives the shot its body, glow and trail for its kind and owner. A pooled shot keeps the parts
    /// and materials it was given the first time and has them reshaped and recoloured in place, so
    /// reuse allocates nothing.
    /// </summary>
    public void BuildVisual()
    {
        var look = LookOf(kind, owner);
        bool tank = kind == UnitKind.Tank;
        if (core == null || core.IsDestroyed || glow == null || trail == null) CreateParts(look.Color);
        var body = core!.GetComponent<MeshRenderer>()!;
        body.Shape = look.Shape;
        core.Transform.LocalScale = look.BodyScale;
        core.Transform.LocalRotation = Quaternion.Identity;
        glow!.Transform.LocalScale = new Vector3(tank ? 0.2f : 0.13f);
        Recolor(glow.SharedMaterial!, look.Color);
        var ribbon = trail!;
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

    public static Material MakeTrailMaterial(Color color) => BraskCombatFx.MakeTrailMaterial(color);

    private void CreateParts(Color color)
    {
        core = BraskPrimitives.CastingNoShadow(BraskPrimitives.Place(PrimitiveShape.Capsule, SceneObject, "ProjectileBody", Vector3.Zero, Vector3.One,
            MakeMaterial(BodyColor, 0.72f, 0.62f, false)));
        var glowPart = BraskPrimitives.CastingNoShadow(BraskPrimitives.Place(PrimitiveShape.Sphere, SceneObject, "ProjectileGlow", Vector3.Zero, Vector3.One,
            MakeMaterial(color, 0.15f, 0.92f, true)));
        glow = glowPart.GetComponent<MeshRenderer>();
        trail = GetComponent<TrailRenderer>() ?? AddComponent<TrailRenderer>();
        trail.EndWidth = 0.015f;
        trail.MinVertexDistance = 0.05f;
        trail.CapVertices = 3;
        trail.CornerVertices = 2;
        trail.SharedMaterial = MakeTrailMaterial(color);
    }

    private static void Recolor(Material material, Color color)
    {
        material.Color = color;
        material.SetColor(ShaderProperty.EmissionColor, color * ShotFinish.EmissionFactor);
    }
}

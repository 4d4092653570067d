using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>A shot's look read as the shot's own: <c>shot.BuildVisual()</c>, <c>BraskProjectile.LookOf</c>.</summary>
public static class BraskProjectileLook
{
    extension(BraskProjectile)
    {
        public static (PrimitiveShape Shape, Vector3 BodyScale, Color Color) LookOf(UnitKind kind, TeamId owner) =>
            BraskProjectileVisual.LookOf(kind, owner);

        public static Material MakeMaterial(Color color, float metallic, float smoothness, bool emissive) =>
            BraskProjectileVisual.MakeMaterial(color, metallic, smoothness, emissive);

        public static Material MakeTrailMaterial(Color color) => BraskCombatFx.MakeTrailMaterial(color);
    }

    extension(BraskProjectile shot)
    {
        /// <summary>Gives the shot its body, glow and trail for its kind and owner, reusing a pooled shot's parts.</summary>
        public void BuildVisual() => BraskProjectileVisual.Build(shot);
    }
}

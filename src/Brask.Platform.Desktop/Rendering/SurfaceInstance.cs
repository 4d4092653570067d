using System.Numerics;
using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// One part's entry in an instance buffer: its matrix (attributes 9..12) and its material's values
/// (13..15), so that parts of one mesh draw together whatever their material's colours.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SurfaceInstance
{
    public const int Bytes = 112;

    public Matrix4x4 Transform;

    /// <summary>The material's colour, alpha included.</summary>
    public Vector4 Color;

    /// <summary>
    /// Metallic and smoothness, each within 0..1, then what the lit program derives from them for
    /// the highlight: its exponent (times log2 e, for exp2) and its scale.
    /// </summary>
    public Vector4 Finish;

    /// <summary>Emitted light (rgb), above 1 to glow.</summary>
    public Vector4 Emission;

    public SurfaceInstance(in Matrix4x4 transform, in SurfaceInstance materialValues)
    {
        this = materialValues;
        Transform = transform;
    }

    /// <summary>The values of <paramref name="material"/> that travel with each instance, with no transform yet.</summary>
    public static SurfaceInstance ForMaterial(Material material)
    {
        var color = material.Color;
        var emission = material.Emission;
        return new SurfaceInstance
        {
            Color = new Vector4(color.R, color.G, color.B, color.A),
            Finish = FinishOf(Math.Clamp(material.Metallic, 0f, 1f), Math.Clamp(material.Smoothness, 0f, 1f)),
            Emission = new Vector4(emission.R, emission.G, emission.B, 0f),
        };
    }

    /// <summary>A Blinn-Phong lobe whose sharpness doubles ten times from smoothness 0 to 1, normalised so its energy stays about the same.</summary>
    private static Vector4 FinishOf(float metallic, float smoothness)
    {
        float shininess = MathF.Pow(2f, 10f * smoothness + 1f);
        return new Vector4(metallic, smoothness, shininess * Log2E, (shininess + 8f) / 25.1327f * smoothness);
    }

    private const float Log2E = 1.442695f;
}

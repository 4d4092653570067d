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

    /// <summary>Metallic and smoothness, each within 0..1.</summary>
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
            Finish = new Vector4(Math.Clamp(material.Metallic, 0f, 1f), Math.Clamp(material.Smoothness, 0f, 1f), 0f, 0f),
            Emission = new Vector4(emission.R, emission.G, emission.B, 0f),
        };
    }
}

using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// What parts must share to be drawn in one instanced call: the mesh at one level of detail, the
/// program's inputs (lit or not, receiving shadows, the layer's lights) and, for a textured
/// material, the material itself. Colours and finish travel with each instance. Large parts
/// (ground, walls) are kept apart from small ones, so that they can be drawn first (see
/// <see cref="SurfaceBatches.ChooseFeatures"/>).
/// </summary>
internal readonly record struct BatchKey(GpuMesh Mesh, int Level, ShaderKind Kind, Material? Textured, bool ReceiveShadows, int Layer, bool Large)
{
    /// <summary>A part counts as large from this size along any axis, in world units.</summary>
    public const float LargeSize = 4f;

    /// <summary>A shadow caster's batch: only its mesh matters.</summary>
    public static BatchKey Caster(GpuMesh mesh) => new(mesh, 0, ShaderKind.Lit, null, false, 0, false);

    public static bool IsLarge(in Matrix4x4 world) => LargestAxisSquared(world) >= LargeSize * LargeSize;

    /// <summary>The squared length of the longest of the matrix's axes.</summary>
    public static float LargestAxisSquared(in Matrix4x4 world) =>
        MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
}

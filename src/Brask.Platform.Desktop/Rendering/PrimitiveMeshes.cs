using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The four unit shapes, built and uploaded once, the round ones in four levels of detail:
/// parts that cover few pixels are drawn with coarser meshes, which matters most on software GL,
/// where many tiny triangles cost more than their pixels.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Projected heights in pixels (before the bias) from which each level is used.</summary>
    private static readonly float[] LevelFromPixels = [64f, 20f, 12f, 0f];

    private readonly GpuMesh[][] levels;
    private readonly GpuMesh[][] plainLevels;

    public PrimitiveMeshes()
    {
        levels = Upload(PrimitiveMeshBuilder.Build, null);
        plainLevels = Upload(PrimitiveMeshBuilder.BuildPlain, levels[0][(int)PrimitiveShape.Cube]);
    }

    /// <summary>The finest level with texture coordinates: the shape's identity when batching.</summary>
    public GpuMesh Get(PrimitiveShape shape) => levels[0][(int)shape];

    /// <summary>The coarsest plain level, which is enough for the shadow map's resolution.</summary>
    public GpuMesh Coarse(PrimitiveShape shape) => plainLevels[^1][(int)shape];

    /// <summary>A level's mesh; untextured parts get the plain one, with fewer vertices.</summary>
    public GpuMesh Get(PrimitiveShape shape, int level, bool textured) => (textured ? levels : plainLevels)[level][(int)shape];

    /// <summary>
    /// The level of detail for a part at <paramref name="world"/> seen from <paramref name="eye"/>
    /// (0 the finest); <paramref name="pixelsPerUnitAtOne"/> is the picture's height in pixels over
    /// the view's height at distance 1. A larger bias keeps detail further out. What counts is the
    /// projected diameter of the shape's round cross-section, which the segments approximate: all
    /// three axes for a sphere, the two across the axis for a cylinder or capsule (the unit shapes
    /// are 1 across).
    /// </summary>
    public static int LevelFor(PrimitiveShape shape, in Matrix4x4 world, Vector3 eye, float pixelsPerUnitAtOne, float bias)
    {
        if (shape == PrimitiveShape.Cube) return 0;
        float across = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        if (shape == PrimitiveShape.Sphere) across = MathF.Max(across, new Vector3(world.M21, world.M22, world.M23).LengthSquared());
        float distanceSquared = Vector3.DistanceSquared(world.Translation, eye);
        float scale = pixelsPerUnitAtOne * bias;
        // pixels = sqrt(across) * scale / distance, compared squared to avoid the roots.
        float pixelsSquared = across * scale * scale / MathF.Max(distanceSquared, 1e-6f);
        int level = 0;
        while (pixelsSquared < LevelFromPixels[level] * LevelFromPixels[level]) level++;
        return level;
    }

    public void Dispose()
    {
        var cube = levels[0][(int)PrimitiveShape.Cube];
        foreach (var set in (GpuMesh[][][])[levels, plainLevels])
            foreach (var level in set)
                foreach (var mesh in level)
                    if (!ReferenceEquals(mesh, cube)) mesh.Dispose();
        cube.Dispose();
    }

    /// <summary>Every shape at every level; the cube is one mesh throughout (<paramref name="cube"/> when given).</summary>
    private static GpuMesh[][] Upload(Func<PrimitiveShape, int, MeshData> build, GpuMesh? cube)
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        var result = new GpuMesh[PrimitiveMeshBuilder.Levels.Length][];
        for (int level = 0; level < result.Length; level++)
        {
            result[level] = new GpuMesh[shapes.Length];
            foreach (var shape in shapes)
                result[level][(int)shape] = shape == PrimitiveShape.Cube
                    ? cube ??= GpuMesh.Upload(build(shape, level))
                    : GpuMesh.Upload(build(shape, level));
        }
        return result;
    }
}

using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The four unit shapes, built and uploaded once, each in two levels of detail: parts that
/// cover few pixels are drawn with the coarse level.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Below this projected height in pixels (before the bias) a part takes the coarse level.</summary>
    private const float DetailedPixels = 48f;

    private readonly GpuMesh[] detailed;
    private readonly GpuMesh[] coarse;

    public PrimitiveMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        detailed = new GpuMesh[shapes.Length];
        coarse = new GpuMesh[shapes.Length];
        foreach (var shape in shapes)
        {
            detailed[(int)shape] = GpuMesh.Upload(PrimitiveMeshBuilder.Build(shape, detailed: true));
            coarse[(int)shape] = shape == PrimitiveShape.Cube ? detailed[(int)shape] : GpuMesh.Upload(PrimitiveMeshBuilder.Build(shape, detailed: false));
        }
    }

    public GpuMesh Get(PrimitiveShape shape) => detailed[(int)shape];

    /// <summary>The coarse level, which is enough for the shadow map's resolution.</summary>
    public GpuMesh Coarse(PrimitiveShape shape) => coarse[(int)shape];

    /// <summary>
    /// The level for a part at <paramref name="world"/> seen from <paramref name="eye"/>;
    /// <paramref name="pixelsPerUnitAtOne"/> is the picture's height in pixels over the view's
    /// height at distance 1. A larger bias keeps detail further out.
    /// </summary>
    public GpuMesh Get(PrimitiveShape shape, in Matrix4x4 world, Vector3 eye, float pixelsPerUnitAtOne, float bias)
    {
        if (shape == PrimitiveShape.Cube) return detailed[0];
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float distance = Vector3.Distance(world.Translation, eye);
        float pixels = MathF.Sqrt(size) * 2f * pixelsPerUnitAtOne / MathF.Max(distance, 1e-3f);
        return pixels * bias >= DetailedPixels ? detailed[(int)shape] : coarse[(int)shape];
    }

    public void Dispose()
    {
        for (int i = 0; i < detailed.Length; i++)
        {
            if (coarse[i] != detailed[i]) coarse[i].Dispose();
            detailed[i].Dispose();
        }
    }
}

using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>Parts drawn with one instanced call: the same mesh, material, shadow flag and layer.</summary>
internal sealed class DrawBatch
{
    private Matrix4x4[] matrices = new Matrix4x4[16];

    /// <summary>The mesh drawn: for a unit shape, the level of detail its nearest part needs.</summary>
    public GpuMesh Mesh { get; set; } = null!;

    /// <summary>Finest level of detail any of the batch's parts asks for (0 the finest).</summary>
    public int Level { get; private set; }
    public Material? Material { get; private set; }
    public bool ReceiveShadows { get; private set; }
    public int Layer { get; private set; }

    /// <summary>The unit shape drawn, or null for a loaded mesh.</summary>
    public PrimitiveShape? Shape { get; set; }
    public int Count { get; private set; }

    /// <summary>Where this batch's matrices start in the frame's instance buffer.</summary>
    public int First { get; set; }

    /// <summary>What the batch's program computes, chosen once the render's lights and shadows are known.</summary>
    public SurfaceFeatures Features { get; set; }

    /// <summary>Eye distance of a blended part, for back-to-front order.</summary>
    public float Distance { get; set; }

    /// <summary>The largest squared axis scale among the batch's parts.</summary>
    public float Size { get; private set; }

    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, Count);

    public void Reset(GpuMesh mesh, Material? material, bool receiveShadows, int layer)
    {
        Mesh = mesh;
        Material = material;
        ReceiveShadows = receiveShadows;
        Layer = layer;
        Shape = null;
        Count = 0;
        Size = 0f;
        Level = int.MaxValue;
    }

    public void Add(in Matrix4x4 matrix, int level)
    {
        if (level < Level) Level = level;
        if (Count == matrices.Length) Array.Resize(ref matrices, matrices.Length * 2);
        matrices[Count++] = matrix;
        float size = MathF.Max(new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared(),
            MathF.Max(new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared(), new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared()));
        if (size > Size) Size = size;
    }
}

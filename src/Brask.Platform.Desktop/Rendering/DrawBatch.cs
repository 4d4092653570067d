using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>Parts drawn with one instanced call (see <see cref="BatchKey"/>).</summary>
internal sealed class DrawBatch
{
    private BatchParts parts = null!;

    /// <summary>The mesh drawn: for a unit shape, the level of detail its nearest part needs.</summary>
    public GpuMesh Mesh { get; set; } = null!;

    /// <summary>Finest level of detail any of the batch's parts asks for (0 the finest).</summary>
    public int Level { get; private set; }
    /// <summary>A material of the batch's parts: it picks the program and, where textured, the texture. Null for shadow casters.</summary>
    public Material? Material { get; private set; }
    public bool ReceiveShadows { get; private set; }
    public int Layer { get; private set; }

    /// <summary>The unit shape drawn, or null for a loaded mesh.</summary>
    public PrimitiveShape? Shape { get; set; }

    /// <summary>How many instances the batch's draw covers from <see cref="First"/> on.</summary>
    public int Count { get; private set; }

    /// <summary>Where this batch's instances start in the frame's instance buffer.</summary>
    public int First { get; set; }

    /// <summary>What the batch's program computes, chosen once the render's lights and shadows are known.</summary>
    public SurfaceFeatures Features { get; set; }

    /// <summary>The render of its batch set that last used the batch.</summary>
    public int Render { get; set; }

    /// <summary>Whether the batch belongs to a key of its set rather than to one part.</summary>
    public bool Keyed { get; set; }

    /// <summary>Eye distance of a blended part, for back-to-front order.</summary>
    public float Distance { get; set; }

    /// <summary>The largest squared axis scale among the batch's parts.</summary>
    public float Size { get; private set; }

    /// <summary>How many of its parts the upload has placed in the instance buffer so far.</summary>
    public int Placed { get; set; }

    /// <summary>Starts the batch over for a render; its parts go into <paramref name="into"/>, its set's parts.</summary>
    public void Reset(BatchParts into, GpuMesh mesh, Material? material, bool receiveShadows, int layer)
    {
        parts = into;
        Mesh = mesh;
        Material = material;
        ReceiveShadows = receiveShadows;
        Layer = layer;
        Shape = null;
        Count = 0;
        Placed = 0;
        Size = 0f;
        Level = int.MaxValue;
    }

    /// <summary>
    /// Draws <paramref name="next"/>'s parts too, which the instance buffer holds right after this
    /// batch's: after the upload, a run of neighbours becomes one draw without moving any data.
    /// </summary>
    public void Extend(DrawBatch next)
    {
        if (next.First != First + Count) throw new InvalidOperationException("Only the batch that follows in the instance buffer can be drawn with this one.");
        Count += next.Count;
        if (next.Level < Level) Level = next.Level;
        if (next.Size > Size) Size = next.Size;
    }

    public void Add(in Matrix4x4 matrix, int level, in SurfaceInstance materialValues)
    {
        if (level < Level) Level = level;
        parts.Add(this, new SurfaceInstance(matrix, materialValues));
        Count++;
        float size = BatchKey.LargestAxisSquared(matrix);
        if (size > Size) Size = size;
    }
}

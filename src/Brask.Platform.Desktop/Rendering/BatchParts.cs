namespace BraskGame.Platform.Desktop;

/// <summary>
/// The parts added to one batch set's batches this render, in the order they came, each with its
/// batch: one array for all of the set's batches rather than one each, so that it is as large as
/// the scene's renderers and does not grow when the parts move from one batch to another.
/// </summary>
internal sealed class BatchParts
{
    private SurfaceInstance[] parts = new SurfaceInstance[256];
    private DrawBatch[] owners = new DrawBatch[256];

    public int Count { get; private set; }

    /// <summary>Makes room for this many parts; it grows to twice its size or more, so a scene that gains a few renderers does not make it grow each time.</summary>
    public void Reserve(int capacity)
    {
        if (parts.Length >= capacity) return;
        int size = Math.Max(capacity, parts.Length * 2);
        Array.Resize(ref parts, size);
        Array.Resize(ref owners, size);
    }

    public void Add(DrawBatch owner, in SurfaceInstance part)
    {
        if (Count == parts.Length) Reserve(Count + 1);
        parts[Count] = part;
        owners[Count++] = owner;
    }

    public void Clear() => Count = 0;

    /// <summary>Copies every part into its batch's range of <paramref name="staging"/> (from the batch's first instance on), in the order they came.</summary>
    public void Scatter(Span<SurfaceInstance> staging)
    {
        for (int i = 0; i < Count; i++)
        {
            var owner = owners[i];
            staging[owner.First + owner.Placed++] = parts[i];
        }
    }
}

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Batches of one render, keyed by what they share. A key keeps its batch object from render to
/// render, so the batch's instance array, once as large as the key needs, is not handed to a key
/// that needs more and grown again; a key unused for a while gives its batch back for reuse.
/// </summary>
internal sealed class BatchSet
{
    /// <summary>Renders a key keeps its batch without using it.</summary>
    private const int RendersKept = 120;

    // Sized for a whole battle's batches up front, so that keys coming and going allocate nothing.
    private readonly Dictionary<BatchKey, DrawBatch> byKey = new(256);
    private readonly List<DrawBatch> active = new(256);
    private readonly List<DrawBatch> pool = new(256);
    private readonly List<BatchKey> unused = new(256);
    private readonly BatchParts parts = new();
    private int render = 1;

    public List<DrawBatch> Batches => active;

    /// <summary>The parts added to this render's batches, in the order they came.</summary>
    public BatchParts Parts => parts;

    /// <summary>Makes room for this many parts in one render (for example the scene's renderer count, which no render can exceed).</summary>
    public void Reserve(int partCount) => parts.Reserve(partCount);

    /// <summary>The batch for <paramref name="key"/>; the first part of a render takes <paramref name="material"/> as the one its program is chosen by.</summary>
    public DrawBatch Get(in BatchKey key, Material? material)
    {
        if (byKey.TryGetValue(key, out var batch))
        {
            if (batch.Render != render) Start(batch, key, material);
            return batch;
        }
        batch = Take();
        batch.Keyed = true;
        byKey.Add(key, batch);
        Start(batch, key, material);
        return batch;
    }

    /// <summary>A batch of its own, not shared by key (blended parts are drawn one by one, sorted).</summary>
    public DrawBatch GetSingle(in BatchKey key, Material material)
    {
        var batch = Take();
        batch.Keyed = false;
        Start(batch, key, material);
        return batch;
    }

    /// <summary>
    /// After the upload: extends a batch over the one after it where <paramref name="canShare"/>
    /// allows, keeping the order of the parts, so that a run of neighbours becomes one draw.
    /// </summary>
    public void MergeNeighbours(Func<DrawBatch, DrawBatch, bool> canShare)
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var batch = active[i];
            if (kept > 0 && canShare(active[kept - 1], batch))
            {
                active[kept - 1].Extend(batch);
                if (!batch.Keyed) pool.Add(batch);
                continue;
            }
            active[kept++] = batch;
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    public void Clear()
    {
        foreach (var batch in active)
            if (!batch.Keyed) pool.Add(batch);
        active.Clear();
        parts.Clear();
        render++;
        if (render % RendersKept == 0) ReleaseUnused();
    }

    private void Start(DrawBatch batch, in BatchKey key, Material? material)
    {
        batch.Reset(parts, key.Mesh, material, key.ReceiveShadows, key.Layer);
        batch.Render = render;
        active.Add(batch);
    }

    private DrawBatch Take()
    {
        if (pool.Count == 0) return new DrawBatch();
        var batch = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return batch;
    }

    /// <summary>Gives back the batches of keys no render has used for a while, and with them the meshes and materials they hold.</summary>
    private void ReleaseUnused()
    {
        unused.Clear();
        foreach (var (key, batch) in byKey)
            if (render - batch.Render > RendersKept) unused.Add(key);
        foreach (var key in unused)
        {
            byKey.Remove(key, out var batch);
            batch!.Keyed = false;
            batch.Reset(parts, null!, null, false, 0);
            pool.Add(batch);
        }
    }
}

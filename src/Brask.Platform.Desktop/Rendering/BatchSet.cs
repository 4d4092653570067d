namespace BraskGame.Platform.Desktop;

/// <summary>Batches of one render, keyed by what they share; batch objects are reused between renders.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, DrawBatch> byKey = new();
    private readonly List<DrawBatch> active = new();
    private readonly List<DrawBatch> pool = new();

    public List<DrawBatch> Batches => active;

    /// <summary>The batch for <paramref name="key"/>; a new one takes <paramref name="material"/> as the one its program is chosen by.</summary>
    public DrawBatch Get(in BatchKey key, Material? material)
    {
        if (byKey.TryGetValue(key, out var batch)) return batch;
        batch = Rent(key, material);
        byKey.Add(key, batch);
        return batch;
    }

    /// <summary>A batch of its own, not shared by key (blended parts are drawn one by one, sorted).</summary>
    public DrawBatch GetSingle(in BatchKey key, Material material) => Rent(key, material);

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
                pool.Add(batch);
                continue;
            }
            active[kept++] = batch;
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    public void Clear()
    {
        pool.AddRange(active);
        active.Clear();
        byKey.Clear();
    }

    private DrawBatch Rent(in BatchKey key, Material? material)
    {
        DrawBatch batch;
        if (pool.Count > 0)
        {
            batch = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else batch = new DrawBatch();
        batch.Reset(key.Mesh, material, key.ReceiveShadows, key.Layer);
        active.Add(batch);
        return batch;
    }
}

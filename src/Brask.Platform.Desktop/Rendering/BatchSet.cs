namespace BraskGame.Platform.Desktop;

/// <summary>Batches of one render, keyed by what they share; batch objects are reused between renders.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, DrawBatch> byKey = new();
    private readonly List<DrawBatch> active = new();
    private readonly List<DrawBatch> pool = new();

    public List<DrawBatch> Batches => active;

    public DrawBatch Get(GpuMesh mesh, Material? material, bool receiveShadows, int layer)
    {
        var key = new BatchKey(mesh, material, receiveShadows, layer);
        if (byKey.TryGetValue(key, out var batch)) return batch;
        batch = Rent(mesh, material, receiveShadows, layer);
        byKey.Add(key, batch);
        return batch;
    }

    /// <summary>A batch of its own, not shared by key (blended parts are drawn one by one, sorted).</summary>
    public DrawBatch GetSingle(GpuMesh mesh, Material? material, bool receiveShadows, int layer) => Rent(mesh, material, receiveShadows, layer);

    public void Clear()
    {
        pool.AddRange(active);
        active.Clear();
        byKey.Clear();
    }

    private DrawBatch Rent(GpuMesh mesh, Material? material, bool receiveShadows, int layer)
    {
        DrawBatch batch;
        if (pool.Count > 0)
        {
            batch = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else batch = new DrawBatch();
        batch.Reset(mesh, material, receiveShadows, layer);
        active.Add(batch);
        return batch;
    }
}

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Lays the instances of two lists of batches out one batch after another and uploads them into
/// one instance buffer, telling each batch where its range starts.
/// </summary>
internal sealed class InstancePacker(RenderStats stats)
{
    private SurfaceInstance[] staging = new SurfaceInstance[256];

    public void Upload(InstanceBuffer target, List<DrawBatch> first, List<DrawBatch> second)
    {
        int total = InstanceCount(first) + InstanceCount(second);
        if (staging.Length < total) staging = new SurfaceInstance[Math.Max(total, staging.Length * 2)];
        Stage(second, Stage(first, 0));
        target.Upload(staging.AsSpan(0, total));
        stats.Instances += total;
    }

    private static int InstanceCount(List<DrawBatch> batches)
    {
        int total = 0;
        foreach (var batch in batches) total += batch.Count;
        return total;
    }

    /// <summary>Copies the batches' instances into the staging array from <paramref name="start"/> on; returns where the next batch starts.</summary>
    private int Stage(List<DrawBatch> batches, int start)
    {
        foreach (var batch in batches)
        {
            batch.First = start;
            batch.Instances.CopyTo(staging.AsSpan(start));
            start += batch.Count;
        }
        return start;
    }
}

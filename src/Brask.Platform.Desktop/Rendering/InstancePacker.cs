namespace BraskGame.Platform.Desktop;

/// <summary>
/// Lays the instances of two batch sets out one batch after another and uploads them into one
/// instance buffer, telling each batch where its range starts.
/// </summary>
internal sealed class InstancePacker(RenderStats stats)
{
    private SurfaceInstance[] staging = new SurfaceInstance[256];

    public void Upload(InstanceBuffer target, BatchSet first, BatchSet second)
    {
        int total = first.Parts.Count + second.Parts.Count;
        if (staging.Length < total) staging = new SurfaceInstance[Math.Max(total, staging.Length * 2)];
        int end = Place(second.Batches, Place(first.Batches, 0));
        if (end != total) throw new InvalidOperationException("The batches hold other parts than their sets.");
        var range = staging.AsSpan(0, total);
        first.Parts.Scatter(range);
        second.Parts.Scatter(range);
        target.Upload(range);
        stats.Instances += total;
    }

    /// <summary>Gives the batches their ranges one after another from <paramref name="start"/> on; returns where the next batch starts.</summary>
    private static int Place(List<DrawBatch> batches, int start)
    {
        foreach (var batch in batches)
        {
            batch.First = start;
            batch.Placed = 0;
            start += batch.Count;
        }
        return start;
    }
}

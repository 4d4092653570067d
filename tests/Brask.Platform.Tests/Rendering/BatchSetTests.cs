using System.Numerics;
using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class BatchSetTests
{
    private readonly GpuMesh cube = new(default, owned: false, cullBackFaces: true);
    private readonly GpuMesh sphere = new(default, owned: false, cullBackFaces: true);

    [Fact]
    public void Parts_met_in_another_order_or_alone_next_render_reuse_their_batches_without_growing_them()
    {
        var set = new BatchSet();
        var many = BatchKey.Caster(cube);
        var few = BatchKey.Caster(sphere);
        (BatchKey, int)[] manyFirst = [(many, 900), (few, 3)], fewFirst = [(few, 3), (many, 900)], manyAlone = [(many, 900)];
        Render(set, manyFirst);
        var manyBatch = set.Get(many, null);
        set.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Render(set, manyFirst);
            Render(set, manyAlone);
            Render(set, fewFirst);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Render(set, fewFirst);
        Assert.Same(manyBatch, set.Get(many, null));
        Assert.Equal([3, 900], set.Batches.Select(b => b.Count));
    }

    [Fact]
    public void A_key_unused_for_a_while_gives_its_batch_back_for_other_parts()
    {
        var set = new BatchSet();
        var gone = BatchKey.Caster(cube);
        Render(set, [(gone, 5)]);
        var batch = set.Batches[0];
        for (int i = 0; i < 300; i++) set.Clear();

        var single = set.GetSingle(BatchKey.Caster(sphere), null!);

        Assert.Same(batch, single);
        Assert.NotSame(batch, set.Get(gone, null));
    }

    private static void Render(BatchSet set, (BatchKey Key, int Parts)[] parts)
    {
        set.Clear();
        foreach (var (key, count) in parts)
            for (int i = 0; i < count; i++) set.Get(key, null).Add(Matrix4x4.Identity, 0, default);
    }
}

using System.Globalization;

namespace BraskGame.Bench;

/// <summary>This process's garbage collections by generation and their total pause, so that a run can tell how many fell into it.</summary>
internal readonly record struct CollectionCounts(int Gen0, int Gen1, int Gen2, TimeSpan Paused)
{
    public static CollectionCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    public static CollectionCounts operator -(CollectionCounts later, CollectionCounts earlier) =>
        new(later.Gen0 - earlier.Gen0, later.Gen1 - earlier.Gen1, later.Gen2 - earlier.Gen2, later.Paused - earlier.Paused);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Gen0} (generation 1: {Gen1}, generation 2: {Gen2}), paused {Paused.TotalMilliseconds:F0} ms in all");
}

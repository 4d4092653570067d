using BraskGame.Platform.Desktop;

namespace BraskGame.Bench;

/// <summary>What the measured frames of a battle-render run saw.</summary>
internal sealed class BattleRun(int capacity)
{
    private readonly FrameTimes times = new(capacity);
    private readonly FrameTimes cpu = new(capacity);
    private readonly int collectionsAtStart = GC.CollectionCount(0);
    private long drawCalls, shadowDrawCalls, batches, instances, triangles, liveUnits, shotsInFlight;
    private long steadyBytes, spawnBytes, afterSpawnBytes;
    private int afterSpawnFrames;
    private bool lastSpawned;

    public int Count { get; private set; }
    public int SteadyFrames { get; private set; }
    public int SpawnFrames { get; private set; }
    public int Spawned { get; private set; }
    public long SteadyMaxBytes { get; private set; }
    public int MinLiveUnits { get; private set; } = int.MaxValue;
    public int MaxLiveUnits { get; private set; }

    public void Add(double milliseconds, double cpuMilliseconds, long allocated, bool steady, int spawned, RenderStats stats, int live, int shots)
    {
        times.Add(milliseconds);
        cpu.Add(cpuMilliseconds);
        Count++;
        drawCalls += stats.DrawCalls;
        shadowDrawCalls += stats.ShadowDrawCalls;
        batches += stats.Batches;
        instances += stats.Instances;
        triangles += stats.Triangles;
        liveUnits += live;
        shotsInFlight += shots;
        MinLiveUnits = Math.Min(MinLiveUnits, live);
        MaxLiveUnits = Math.Max(MaxLiveUnits, live);
        if (spawned > 0)
        {
            SpawnFrames++;
            Spawned += spawned;
            spawnBytes += allocated;
        }
        else if (lastSpawned)
        {
            afterSpawnFrames++;
            afterSpawnBytes += allocated;
        }
        if (steady)
        {
            SteadyFrames++;
            steadyBytes += allocated;
            SteadyMaxBytes = Math.Max(SteadyMaxBytes, allocated);
        }
        lastSpawned = spawned > 0;
    }

    public double Median => times.Percentile(0.5);
    public double Percentile95 => times.Percentile(0.95);
    public double CpuMedian => cpu.Percentile(0.5);
    public int Collections => GC.CollectionCount(0) - collectionsAtStart;
    public double DrawCalls => drawCalls / (double)Math.Max(1, Count);
    public double ShadowDrawCalls => shadowDrawCalls / (double)Math.Max(1, Count);
    public double Batches => batches / (double)Math.Max(1, Count);
    public double Instances => instances / (double)Math.Max(1, Count);
    public double Triangles => triangles / (double)Math.Max(1, Count);
    public double MeanLiveUnits => liveUnits / (double)Math.Max(1, Count);
    public double MeanShots => shotsInFlight / (double)Math.Max(1, Count);
    public double SteadyBytes => steadyBytes / (double)Math.Max(1, SteadyFrames);
    public double SpawnBytes => spawnBytes / (double)Math.Max(1, SpawnFrames);
    public double AfterSpawnBytes => afterSpawnBytes / (double)Math.Max(1, afterSpawnFrames);
}

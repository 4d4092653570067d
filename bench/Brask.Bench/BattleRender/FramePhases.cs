using System.Diagnostics;

namespace BraskGame.Bench;

/// <summary>Time and managed bytes of each phase of a frame, summed over the frames that count.</summary>
internal sealed class FramePhases
{
    public static readonly string[] Names =
    [
        "input, scene update (units, shots, effects, motion, health bars) and immediate-mode GUI recording",
        "3D scene (culling, batching, shadow and surface submission)",
        "GUI and canvas drawing",
        "present (waits for the rasterizer, copies to the X server)",
        "end of frame (renderer and scene clean-up)",
    ];

    private readonly double[] milliseconds = new double[Names.Length];
    private readonly double[] cpuMilliseconds = new double[Names.Length];
    private readonly double[] startCpu = new double[Names.Length];
    private readonly long[] bytes = new long[Names.Length];
    private readonly long[] startTicks = new long[Names.Length];
    private readonly long[] startBytes = new long[Names.Length];
    private int frames;

    public bool Counting { get; set; }

    public void Begin(int phase)
    {
        startBytes[phase] = GC.GetAllocatedBytesForCurrentThread();
        startCpu[phase] = ThreadClock.Milliseconds();
        startTicks[phase] = Stopwatch.GetTimestamp();
    }

    public void End(int phase)
    {
        long ticks = Stopwatch.GetTimestamp() - startTicks[phase];
        double cpu = ThreadClock.Milliseconds() - startCpu[phase];
        long allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes[phase];
        if (!Counting) return;
        milliseconds[phase] += ticks * 1000.0 / Stopwatch.Frequency;
        cpuMilliseconds[phase] += cpu;
        bytes[phase] += allocated;
    }

    public void FrameCounted() => frames++;

    public IEnumerable<string> Lines()
    {
        for (int i = 0; i < Names.Length; i++)
            yield return $"  {milliseconds[i] / Math.Max(1, frames),6:0.00} ms ({cpuMilliseconds[i] / Math.Max(1, frames),5:0.00} ms own CPU) {bytes[i] / (double)Math.Max(1, frames),8:0.#} B  {Names[i]}";
    }
}

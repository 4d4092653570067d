namespace BraskGame.Bench;

/// <summary>Frame durations in milliseconds and their order statistics.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] samples = new double[capacity];
    private int count;

    public void Add(double milliseconds) => samples[count++] = milliseconds;

    public double Percentile(double fraction)
    {
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

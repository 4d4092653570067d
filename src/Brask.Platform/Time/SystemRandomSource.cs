namespace BraskGame.Platform;

/// <summary>The random source: unseeded in production, seeded for repeatable tests.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random random;

    public SystemRandomSource() => random = new Random();

    public SystemRandomSource(int seed) => random = new Random(seed);

    public float Value => (float)random.NextDouble();

    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}

using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

/// <summary>Hands out chosen numbers in order, then the low end of each range.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> floats = new();
    private readonly Queue<int> ints = new();

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var value in values) floats.Enqueue(value);
        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var value in values) ints.Enqueue(value);
        return this;
    }

    public float Value => floats.Count > 0 ? floats.Dequeue() : 0f;

    public float Range(float min, float max) => floats.Count > 0 ? floats.Dequeue() : min;

    public int Range(int minInclusive, int maxExclusive) => ints.Count > 0 ? ints.Dequeue() : minInclusive;
}

namespace BraskGame.Platform;

/// <summary>
/// Sound as 32-bit float samples, interleaved by channel. Made in memory (there are no sound files);
/// <see cref="Destroy()"/> frees the samples, at once or after a delay of a frame clock's time.
/// </summary>
public sealed class AudioClip
{
    private float[] samples;
    private float destroyAt = float.PositiveInfinity;
    private FrameClock? destroyClock;

    private AudioClip(string name, int sampleCount, int channels, int frequency)
    {
        Name = name;
        SampleCount = sampleCount;
        Channels = channels;
        Frequency = frequency;
        samples = new float[sampleCount * channels];
    }

    public string Name { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleCount { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public float Length => (float)SampleCount / Frequency;

    public bool IsDestroyed => destroyAt == float.NegativeInfinity || destroyClock != null && destroyClock.Time >= destroyAt;

    public ReadOnlySpan<float> Samples => IsDestroyed ? ReadOnlySpan<float>.Empty : samples;

    public static AudioClip Create(string name, int sampleCount, int channels, int frequency)
    {
        if (sampleCount <= 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), "A clip needs at least one sample.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, sampleCount, channels, frequency);
    }

    /// <summary>Copies samples in from <paramref name="offsetSamples"/>; false when they do not fit or the clip is gone.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (IsDestroyed || offsetSamples < 0 || offsetSamples + data.Length > samples.Length) return false;
        data.CopyTo(samples.AsSpan(offsetSamples));
        return true;
    }

    /// <summary>Frees the clip now.</summary>
    public void Destroy()
    {
        samples = Array.Empty<float>();
        destroyAt = float.NegativeInfinity;
    }

    /// <summary>Frees the clip once <paramref name="delaySeconds"/> of the active scene's game time have passed.</summary>
    public void Destroy(float delaySeconds)
    {
        if (Scene.Active is { } scene) Destroy(scene.Clock, delaySeconds);
        else Destroy();
    }

    /// <summary>Frees the clip once <paramref name="delaySeconds"/> of <paramref name="clock"/>'s game time have passed.</summary>
    public void Destroy(FrameClock clock, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy();
            return;
        }
        if (IsDestroyed) return;
        destroyClock = clock;
        destroyAt = clock.Time + delaySeconds;
    }
}

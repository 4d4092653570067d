using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Every sound of the game, synthesised: short sine tones with a linear fade, made into a clip the
/// first time a tone is asked for and played once per call; calls overlap freely. Each tone's clip
/// is kept while the instance lives, so a battle full of hits allocates nothing per sound. One
/// instance lives at a time; a second one removes its own object.
/// </summary>
public sealed class BraskAudio : Component
{
    public const int SampleRate = 44100;
    public const string ClipName = "brask_tone";

    private static BraskAudio? instance;

    private readonly Dictionary<(float Frequency, float Duration), AudioClip> clips = new();
    private AudioSource? source;

    public static BraskAudio? Instance => instance != null && !instance.IsRemoved ? instance : null;

    public void PlayHit() => PlayTone(720f, 0.045f, 0.07f);

    public void PlayExplosion() => PlayTone(110f, 0.16f, 0.11f);

    public void PlayDeploy() => PlayTone(420f, 0.06f, 0.06f);

    public void PlayVictory() => PlayTone(880f, 0.22f, 0.08f);

    public void PlayDefeat() => PlayTone(180f, 0.22f, 0.08f);

    /// <summary>A soft low tone for an action the game refused, quieter than a deploy.</summary>
    public void PlayRefusal() => PlayTone(240f, 0.09f, 0.045f);

    /// <summary>The samples of one tone: a sine of peak 0.5 whose envelope falls linearly to nothing.</summary>
    public static float[] Synthesize(float frequency, float duration)
    {
        int count = Math.Max(1, (int)MathF.Ceiling(duration * SampleRate));
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float envelope = 1f - (float)i / count;
            samples[i] = envelope * MathF.Sin(2f * MathF.PI * frequency * i / SampleRate) * 0.5f;
        }
        return samples;
    }

    internal void PlayTone(float frequency, float duration, float volume)
    {
        if (source == null) return;
        source.PlayOneShot(ClipOf(frequency, duration), volume);
    }

    private AudioClip ClipOf(float frequency, float duration)
    {
        if (clips.TryGetValue((frequency, duration), out var kept) && !kept.IsDestroyed) return kept;
        var samples = Synthesize(frequency, duration);
        var clip = AudioClip.Create(ClipName, samples.Length, 1, SampleRate);
        clip.SetData(samples, 0);
        clips[(frequency, duration)] = clip;
        return clip;
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        source = AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.SpatialBlend = 0f;
    }

    protected override void OnTeardown()
    {
        if (instance == this) instance = null;
        foreach (var clip in clips.Values) clip.Destroy();
        clips.Clear();
    }
}

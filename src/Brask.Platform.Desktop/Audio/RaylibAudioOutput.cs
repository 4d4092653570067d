using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Plays clips on the sound device: each one-shot gets its own device sound, so tones overlap
/// freely, and that sound is freed once it has finished. Without a device nothing plays and
/// nothing is reported. Window thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly List<Sound> playing = new();
    private bool open;

    private RaylibAudioOutput(bool ready)
    {
        IsReady = ready;
        open = ready;
    }

    /// <summary>A sound device was found and opened.</summary>
    public bool IsReady { get; }

    /// <summary>One-shots started and not yet finished.</summary>
    public int PlayingCount => playing.Count;

    /// <summary>Opens the default sound device, quietly: a missing device is not an error here.</summary>
    public static RaylibAudioOutput Open()
    {
        AlsaErrorSilencer.Install();
        bool ready = RaylibLog.Quietly(TraceLogLevel.None, () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        return new RaylibAudioOutput(ready);
    }

    /// <summary>An output with no device, as when none is found.</summary>
    public static RaylibAudioOutput WithoutDevice() => new(false);

    public unsafe void PlayOneShot(AudioClip clip, float volume)
    {
        if (!open) return;
        var samples = clip.Samples;
        if (samples.IsEmpty) return;
        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        playing.Add(sound);
    }

    /// <summary>Once a frame: frees the sounds that have finished.</summary>
    public void Update()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(playing[i])) continue;
            Raylib.UnloadSound(playing[i]);
            playing.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var sound in playing) Raylib.UnloadSound(sound);
        playing.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }
}

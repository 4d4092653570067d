namespace BraskGame.Platform;

/// <summary>Plays nothing: the output when there is no sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }
}

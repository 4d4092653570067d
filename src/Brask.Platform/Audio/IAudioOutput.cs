namespace BraskGame.Platform;

/// <summary>Where played clips go: the sound device on the desktop, nowhere headless.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip once at the volume (0..1), mixed over whatever is playing.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

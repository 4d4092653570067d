namespace BraskGame.Platform;

/// <summary>The audio output clips are played on; the backend installs the device's, tests their own.</summary>
public static class Audio
{
    public static IAudioOutput Output { get; set; } = SilentAudioOutput.Instance;
}

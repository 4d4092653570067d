namespace BraskGame.Platform;

/// <summary>
/// The audio output clips are played on, for the thread that runs the frame loop: the backend
/// installs the device's, tests their own, and it plays nothing otherwise.
/// </summary>
public static class Audio
{
    [ThreadStatic] private static IAudioOutput? output;

    public static IAudioOutput Output
    {
        get => output ?? SilentAudioOutput.Instance;
        set => output = value;
    }
}

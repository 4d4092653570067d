namespace BraskGame.Platform;

/// <summary>Yielded by a routine: resume after this many seconds of real time (unscaled).</summary>
public sealed class WaitRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

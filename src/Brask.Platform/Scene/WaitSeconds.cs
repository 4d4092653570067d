namespace BraskGame.Platform;

/// <summary>Yielded by a routine: resume after this many seconds of game time (scaled).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

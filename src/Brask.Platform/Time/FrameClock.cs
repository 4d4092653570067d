namespace BraskGame.Platform;

/// <summary>The frame's clock: scaled game time and unscaled real time, advanced once per frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of game time in the current frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the scene started (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Seconds of real time in the current frame, ignoring <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of real time since the clock started.</summary>
    public float RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public void Advance(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        UnscaledDeltaTime = unscaledDeltaTime;
        DeltaTime = unscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        RealTime += unscaledDeltaTime;
        FrameCount++;
    }
}

namespace BraskGame;

/// <summary>
/// The battle's own clock: whole ticks of a fixed length. The frame loop feeds it real time (or, online,
/// the time the server's clock says has passed); the battle then takes as many whole steps as are due,
/// at most <see cref="MaxStepsPerFrame"/> in one frame and never past the horizon it is allowed to reach.
/// Time on this clock is a tick count times the step, never a sum of frame times.
/// </summary>
public sealed class BraskBattleClock
{
    public const int TicksPerSecond = BraskMatchRules.TicksPerSecond;
    public const float StepSeconds = 1f / TicksPerSecond;

    /// <summary>A frame longer than this (a stall, a dragged window) counts as this long.</summary>
    public const float MaxFrameSeconds = 0.5f;

    public const int MaxStepsPerFrame = 30;

    // Frame times are floats; a frame of exactly one step must count as one step.
    private const double StepSlack = 1e-6;

    private const double StepLength = 1.0 / TicksPerSecond;

    private double pendingSeconds;

    /// <summary>Steps taken since the battle started.</summary>
    public long Tick { get; private set; }

    /// <summary>Seconds of battle time at the current tick.</summary>
    public float Seconds => SecondsAt(Tick);

    /// <summary>How far the presentation is from the last step towards the next one, 0 to 1.</summary>
    public float Alpha => (float)Math.Clamp(pendingSeconds * TicksPerSecond, 0.0, 1.0);

    public static float SecondsAt(long tick) => (float)(tick / (double)TicksPerSecond);

    /// <summary>The tick reached after <paramref name="seconds"/> of battle time, rounded down.</summary>
    public static long TickAt(double seconds) => seconds <= 0 ? 0 : (long)Math.Floor(seconds * TicksPerSecond + StepSlack);

    /// <summary>Whole ticks in a span of seconds, rounded to the nearest tick.</summary>
    public static long TicksIn(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>Adds one frame's real time.</summary>
    public void Accumulate(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f) return;
        pendingSeconds = Math.Min(pendingSeconds + Math.Min(frameSeconds, MaxFrameSeconds), MaxFrameSeconds + StepLength);
    }

    /// <summary>Sets the time due from an outside clock: <paramref name="elapsedSeconds"/> since the battle started.</summary>
    public void CatchUpTo(double elapsedSeconds) =>
        pendingSeconds = Math.Max(0.0, elapsedSeconds - Tick * StepLength);

    /// <summary>Takes one step whether or not one is due: a replay runs as fast as it goes.</summary>
    public void StepNow() => Tick++;

    /// <summary>Takes one step if one is due and the next tick is within <paramref name="horizon"/>.</summary>
    public bool TryStep(long horizon)
    {
        if (Tick >= horizon || pendingSeconds + StepSlack < StepLength) return false;
        pendingSeconds = Math.Max(0.0, pendingSeconds - StepLength);
        Tick++;
        return true;
    }
}

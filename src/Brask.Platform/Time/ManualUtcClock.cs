namespace BraskGame.Platform;

/// <summary>A UTC clock that moves only when told to; for tests.</summary>
public sealed class ManualUtcClock(long nowMs = 1_700_000_000_000) : IUtcClock
{
    public long NowMs { get; set; } = nowMs;

    public void Advance(long ms) => NowMs += ms;
}

namespace BraskGame.Platform;

public interface IUtcClock
{
    /// <summary>Milliseconds since the Unix epoch, UTC.</summary>
    long NowMs { get; }
}

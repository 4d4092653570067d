namespace BraskGame.Platform;

public enum LogLevel
{
    Warning,
    Error,
    /// <summary>Worth a line at start-up, not a fault.</summary>
    Info,
}

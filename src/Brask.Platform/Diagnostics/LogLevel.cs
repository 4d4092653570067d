namespace BraskGame.Platform;

public enum LogLevel
{
    Warning,
    Error,
}

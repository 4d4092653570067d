using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Raylib's log level, remembered (raylib has no getter) so that a step known to log only noise
/// can be run at a higher level and the chosen one put back afterwards.
/// </summary>
public static class RaylibLog
{
    private static TraceLogLevel level = TraceLogLevel.Info;

    /// <summary>The least severe messages raylib prints; raylib starts at <see cref="TraceLogLevel.Info"/>.</summary>
    public static TraceLogLevel Level
    {
        get => level;
        set
        {
            level = value;
            Raylib.SetTraceLogLevel(value);
        }
    }

    /// <summary>Runs <paramref name="step"/> with raylib printing only messages at <paramref name="quietLevel"/> or above.</summary>
    public static T Quietly<T>(TraceLogLevel quietLevel, Func<T> step)
    {
        Raylib.SetTraceLogLevel(quietLevel);
        try
        {
            return step();
        }
        finally
        {
            Raylib.SetTraceLogLevel(level);
        }
    }
}

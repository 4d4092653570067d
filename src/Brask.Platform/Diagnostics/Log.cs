namespace BraskGame.Platform;

/// <summary>
/// The warning and error log. Messages go to standard error unless a capture is active in the
/// current flow of execution (tests), which then receives them instead.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> capture = new();
    private static readonly object consoleLock = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static LogCapture Capture()
    {
        var created = new LogCapture(capture.Value);
        capture.Value = created;
        return created;
    }

    internal static void EndCapture(LogCapture ended, LogCapture? outer)
    {
        if (capture.Value == ended) capture.Value = outer;
    }

    private static void Write(LogLevel level, string message)
    {
        var active = capture.Value;
        if (active != null)
        {
            active.Add(new LogEntry(level, message));
            return;
        }
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        lock (consoleLock) Console.Error.WriteLine(prefix + message);
    }
}

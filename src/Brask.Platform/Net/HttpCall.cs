namespace BraskGame.Platform;

/// <summary>
/// A request in flight. Results are written by the transport, then <see cref="IsDone"/> is raised;
/// a routine that yields the call sees them on the main thread in the frame after completion.
/// Status is 0 with an empty body when no answer came (no connection, timeout, cancelled).
/// </summary>
public sealed class HttpCall : IWaitCondition
{
    private volatile bool done;

    public int Status { get; private set; }
    public string Body { get; private set; } = "";
    public string Error { get; private set; } = "";
    public bool IsDone => done;
    public bool KeepWaiting => !done;

    public void Complete(int status, string body, string error = "")
    {
        Status = status;
        Body = body ?? "";
        Error = error ?? "";
        done = true;
    }
}

using System.Collections.Concurrent;

namespace BraskGame.Platform;

/// <summary>
/// Actions posted from any thread, run on the main thread when drained. An action that throws is
/// logged and the next one still runs. Actions posted while draining wait for the next drain, so a
/// producer that keeps posting cannot stall the frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    public int Count => actions.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
    }

    public int Drain()
    {
        int budget = actions.Count;
        int ran = 0;
        while (ran < budget && actions.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        return ran;
    }
}

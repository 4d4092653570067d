using System.Collections.Concurrent;
using System.Diagnostics;

namespace BraskGame.Server;

/// <summary>
/// Runs password hashing on a few dedicated threads of its own at the lowest scheduling priority,
/// behind a bounded queue, so that a storm of logins takes at most that share of the machine, yields
/// it to the realtime relay whenever both want it, and never holds the thread pool. When the queue is
/// full the work is refused at once and the caller answers 503.
/// </summary>
internal sealed class PasswordWork : IDisposable
{
    private readonly BlockingCollection<Action> queue;
    private readonly Thread[] workers;
    private readonly int threadCount;
    private double meanSeconds = 0.2;

    public PasswordWork(ServerSettings settings)
    {
        threadCount = settings.ResolvePasswordThreads();
        queue = new BlockingCollection<Action>(settings.PasswordQueueLength);
        workers = new Thread[threadCount];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "Password hashing " + i };
            workers[i].Start();
        }
    }

    public int Threads => threadCount;

    /// <summary>Queues the work; null when the queue is full.</summary>
    public Task<T>? TryRun<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                done.SetResult(work());
            }
            catch (Exception exception)
            {
                done.SetException(exception);
            }
            double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            meanSeconds = meanSeconds * 0.9 + seconds * 0.1;
        }
        return !queue.IsAddingCompleted && queue.TryAdd(Job) ? done.Task : null;
    }

    /// <summary>Whole seconds until the queue that is full now has drained, at least 1.</summary>
    public int RetryAfterSeconds() => Math.Max(1, (int)Math.Ceiling(queue.Count * meanSeconds / threadCount));

    public void Dispose()
    {
        queue.CompleteAdding();
        foreach (var worker in workers) worker.Join(TimeSpan.FromSeconds(5));
        queue.Dispose();
    }

    private void Work()
    {
        BackgroundPriority.ApplyToCurrentThread();
        try
        {
            foreach (var job in queue.GetConsumingEnumerable()) job();
        }
        catch (ObjectDisposedException)
        {
            // Shut down.
        }
    }
}

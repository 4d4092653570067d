using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace BraskGame.Bench;

/// <summary>
/// Records when this process stood still: every garbage collection's pause (from the runtime's own
/// events) and every time a thread that wakes each 2 ms woke more than 10 ms late (a pause, or no
/// processor to run on), and how long the thread pool's queue grew, on the system's monotonic clock that all the bench's processes share. The
/// slowest seconds of play are then shown beside what paused during them.
/// </summary>
internal sealed class ProcessPauses : EventListener
{
    private const long GcKeyword = 0x1;
    private const int RestartEeEnd = 3;
    private const int SuspendEeBegin = 9;
    private const int GcStart = 1;
    private static readonly TimeSpan Nap = TimeSpan.FromMilliseconds(2);
    private const double LateMs = 10;

    private readonly string who;
    private readonly List<ProcessPause> pauses = [];
    private readonly Dictionary<long, long> queuePeaks = [];
    private readonly long clockOffset = Stopwatch.GetTimestamp() - DateTime.UtcNow.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
    private readonly Thread watcher;
    private volatile bool stopped;
    private long suspendedAt;
    private int generation;

    public ProcessPauses(string who)
    {
        this.who = who;
        watcher = new Thread(WatchWakeUps) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "pause watch" };
        watcher.Start();
    }

    /// <summary>The pauses so far, longest first.</summary>
    public ProcessPause[] Pauses
    {
        get
        {
            lock (pauses) return [.. pauses];
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        long at = clockOffset + data.TimeStamp.ToUniversalTime().Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        switch (data.EventId)
        {
            case SuspendEeBegin:
                suspendedAt = at;
                break;
            case GcStart when data.Payload is { Count: > 1 } payload && payload[1] is uint depth:
                generation = (int)depth;
                break;
            case RestartEeEnd when suspendedAt != 0:
                Add(new ProcessPause(suspendedAt, Stopwatch.GetElapsedTime(suspendedAt, at).TotalMilliseconds, $"{who} gen{generation} GC"));
                suspendedAt = 0;
                break;
        }
    }

    /// <summary>The most work items that waited in the thread pool's queue in each second, by the second's start on the monotonic clock.</summary>
    public IReadOnlyDictionary<long, long> QueuePeaks
    {
        get
        {
            lock (queuePeaks) return new Dictionary<long, long>(queuePeaks);
        }
    }

    private void WatchWakeUps()
    {
        long last = Stopwatch.GetTimestamp();
        while (!stopped)
        {
            Thread.Sleep(Nap);
            long now = Stopwatch.GetTimestamp();
            long second = now / Stopwatch.Frequency;
            long pending = ThreadPool.PendingWorkItemCount;
            lock (queuePeaks) queuePeaks[second] = Math.Max(pending, queuePeaks.GetValueOrDefault(second));
            double lateMs = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds - Nap.TotalMilliseconds;
            if (lateMs > LateMs) Add(new ProcessPause(last, lateMs, $"{who} late wake-up"));
            last = now;
        }
    }

    private void Add(ProcessPause pause)
    {
        lock (pauses) pauses.Add(pause);
    }

    public override void Dispose()
    {
        stopped = true;
        base.Dispose();
    }
}

/// <summary>A stretch when one process stood still: its start on the monotonic clock, its length and what it was.</summary>
internal sealed record ProcessPause(long At, double Ms, string What);

using System.Collections.Concurrent;
using System.Diagnostics;

namespace BraskGame.Bench;

/// <summary>Every play sent, when it was sent, and how long until both players had received its relay.</summary>
internal sealed class RelayLedger
{
    private readonly ConcurrentDictionary<(string PlayerId, int ClientSeq), Entry> plays = new();
    private readonly ConcurrentBag<(long SentAt, double Ms)> latencies = [];
    private long errors;
    private long totalReceipts;
    private long horizons;
    private long rejected;
    private long firstSendAt = long.MaxValue;
    private long lastSendAt;
    private volatile bool closing;
    private volatile bool playing = true;

    public long Errors => Interlocked.Read(ref errors);
    public long Rejected => Interlocked.Read(ref rejected);
    public int Sent => plays.Count;

    public void RecordSend(string playerId, int clientSeq)
    {
        long now = Stopwatch.GetTimestamp();
        plays[(playerId, clientSeq)] = new Entry(now);
        long seen;
        while (now < (seen = Interlocked.Read(ref firstSendAt)) && Interlocked.CompareExchange(ref firstSendAt, now, seen) != seen) { }
        while (now > (seen = Interlocked.Read(ref lastSendAt)) && Interlocked.CompareExchange(ref lastSendAt, now, seen) != seen) { }
    }

    /// <summary>From now on players leave on purpose; their rivals' notices are no errors.</summary>
    public void BeginClosing() => closing = true;

    public void RecordDeparture()
    {
        if (!closing) RecordError();
    }

    public void RecordReceipt(string playerId, int clientSeq)
    {
        long now = Stopwatch.GetTimestamp();
        if (!plays.TryGetValue((playerId, clientSeq), out var entry))
        {
            Interlocked.Increment(ref errors);
            return;
        }
        int receipts = Interlocked.Increment(ref entry.Receipts);
        Interlocked.Increment(ref totalReceipts);
        // The play counts as relayed once the second of the two players holds it.
        if (receipts == 2) latencies.Add((entry.SentAt, Stopwatch.GetElapsedTime(entry.SentAt, now).TotalMilliseconds));
    }

    private readonly ConcurrentDictionary<string, int> rejectionReasons = new();

    public IReadOnlyDictionary<string, int> RejectionReasons => rejectionReasons;

    public void RecordRejected(string reason)
    {
        Interlocked.Increment(ref rejected);
        rejectionReasons.AddOrUpdate(reason, 1, (_, count) => count + 1);
    }

    /// <summary>A horizon message ("match_tick") that came while plays were being sent.</summary>
    public void RecordHorizon()
    {
        if (playing && Interlocked.Read(ref firstSendAt) != long.MaxValue) Interlocked.Increment(ref horizons);
    }

    /// <summary>The plays are over: horizons from now on are not counted, so that they fall in the seconds of play.</summary>
    public void EndPlaying() => playing = false;

    public void RecordError() => Interlocked.Increment(ref errors);

    /// <summary>Plays that did not reach both players.</summary>
    public int Lost => plays.Values.Count(entry => Volatile.Read(ref entry.Receipts) < 2);

    public long Receipts => Interlocked.Read(ref totalReceipts);

    public LedgerSummary Summarize(int unfinishedMatches, ProcessPause[] pauses)
    {
        var relayed = latencies.ToArray();
        return new(
            Sent, Receipts, Errors, Rejected, Lost, firstSendAt == long.MaxValue ? 0 : firstSendAt, lastSendAt, unfinishedMatches, Interlocked.Read(ref horizons),
            new Dictionary<string, int>(rejectionReasons), [.. relayed.Select(relay => relay.Ms)], [.. relayed.Select(relay => relay.SentAt)], pauses);
    }

    private sealed class Entry(long sentAt)
    {
        public readonly long SentAt = sentAt;
        public int Receipts;
    }
}

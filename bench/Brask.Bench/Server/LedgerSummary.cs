namespace BraskGame.Bench;

/// <summary>What one client process measured, in a form that crosses a process boundary and merges.</summary>
internal sealed record LedgerSummary(
    long Sent,
    long Receipts,
    long Errors,
    long Rejected,
    long Lost,
    long FirstSendAt,
    long LastSendAt,
    int UnfinishedMatches,
    long Horizons,
    Dictionary<string, int> RejectionReasons,
    double[] LatenciesMs,
    long[] SentAt,
    ProcessPause[] Pauses)
{
    /// <summary>Seconds from the first play sent to the last; the timestamps are the system's monotonic clock, shared by all processes.</summary>
    public double SendingSeconds => LastSendAt > FirstSendAt ? System.Diagnostics.Stopwatch.GetElapsedTime(FirstSendAt, LastSendAt).TotalSeconds : 0;

    /// <summary>Every play reached both players, none was refused, no error, every match ended by its reports.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool Clean => Errors == 0 && Lost == 0 && Rejected == 0 && UnfinishedMatches == 0;

    [System.Text.Json.Serialization.JsonIgnore]
    public double P50 => Percentile(0.50);

    [System.Text.Json.Serialization.JsonIgnore]
    public double P99 => Percentile(0.99);

    private double[]? sortedLatencies;

    private double Percentile(double fraction)
    {
        sortedLatencies ??= [.. LatenciesMs.Order()];
        return ServerBench.Percentile(sortedLatencies, fraction);
    }

    public static LedgerSummary Merge(IReadOnlyCollection<LedgerSummary> parts)
    {
        var reasons = new Dictionary<string, int>();
        foreach (var (reason, count) in parts.SelectMany(part => part.RejectionReasons))
            reasons[reason] = reasons.GetValueOrDefault(reason) + count;
        return new LedgerSummary(
            parts.Sum(part => part.Sent),
            parts.Sum(part => part.Receipts),
            parts.Sum(part => part.Errors),
            parts.Sum(part => part.Rejected),
            parts.Sum(part => part.Lost),
            parts.Where(part => part.Sent > 0).Select(part => part.FirstSendAt).DefaultIfEmpty(0).Min(),
            parts.Select(part => part.LastSendAt).DefaultIfEmpty(0).Max(),
            parts.Sum(part => part.UnfinishedMatches),
            parts.Sum(part => part.Horizons),
            reasons,
            parts.SelectMany(part => part.LatenciesMs).ToArray(),
            parts.SelectMany(part => part.SentAt).ToArray(),
            parts.SelectMany(part => part.Pauses).ToArray());
    }

    /// <summary>This summary with the pauses of another process added, so they show beside the slowest seconds.</summary>
    public LedgerSummary WithPauses(IEnumerable<ProcessPause> more) => this with { Pauses = [.. Pauses, .. more] };

    /// <summary>The pauses of 5 ms or more that overlap the given second of play.</summary>
    public IEnumerable<ProcessPause> PausesIn(int second)
    {
        long start = FirstSendAt + second * System.Diagnostics.Stopwatch.Frequency;
        long end = start + System.Diagnostics.Stopwatch.Frequency;
        return Pauses.Where(pause => pause.Ms >= 5 && pause.At < end && pause.At + (long)(pause.Ms * System.Diagnostics.Stopwatch.Frequency / 1000) > start)
            .OrderByDescending(pause => pause.Ms);
    }

    /// <summary>
    /// The seconds of play (counted from the first play sent) whose relays were slowest, by their p99:
    /// a stall shows as a few bad seconds, a slow server as bad seconds throughout.
    /// </summary>
    public IEnumerable<(int Second, int Plays, double P99, double Max)> SlowestSeconds(int count) =>
        LatenciesMs.Zip(SentAt)
            .GroupBy(relay => (int)System.Diagnostics.Stopwatch.GetElapsedTime(FirstSendAt, relay.Second).TotalSeconds, relay => relay.First)
            .Select(second =>
            {
                double[] sorted = [.. second.Order()];
                return (second.Key, sorted.Length, sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)], sorted[^1]);
            })
            .OrderByDescending(second => second.Item3)
            .Take(count);
}

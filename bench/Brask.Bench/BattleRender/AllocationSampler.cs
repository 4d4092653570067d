using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace BraskGame.Bench;

/// <summary>
/// The runtime's allocation samples (one event about every 100 KB allocated, naming the type of
/// the allocation that crossed the mark), counted by type: where the managed bytes go.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();

    public bool Sampling { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (!Sampling || data.EventName == null || !data.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || data.Payload == null) return;
        int typeAt = data.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = data.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeAt >= 0 ? data.Payload[typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 && data.Payload[amountAt] is ulong big ? (long)big : 100_000;
        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    public IEnumerable<string> Lines(int most)
    {
        foreach (var (type, amount) in bytesByType.OrderByDescending(pair => pair.Value).Take(most))
            yield return $"  ~{amount / 1024.0,8:0} KB  {type}";
    }
}

namespace BraskGame.Bench;

/// <summary>Brings a process's heap to the state a long-running one is in before play is measured.</summary>
internal static class BenchHeap
{
    /// <summary>
    /// Promotes what the set-up left alive (sockets, players, matches) to the oldest generation and drops
    /// its garbage, so the first young collections during play do not have to copy it: a process that has
    /// run for a while holds its long-lived state there already.
    /// </summary>
    public static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }
}

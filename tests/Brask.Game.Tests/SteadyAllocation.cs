namespace BraskGame.Tests;

/// <summary>
/// What a stretch of steady work allocates on this thread. The runtime's count now and then jumps by
/// what was left of the thread's allocation buffer (a few KB at most) while nothing is allocated, even
/// in a loop of plain arithmetic; so a stretch that shows bytes is run again, up to three times, and the
/// least is kept. An allocation the work makes each time shows in every run.
/// </summary>
internal static class SteadyAllocation
{
    private const int Tries = 3;

    public static long LeastOf(Action stretch)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Tries && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

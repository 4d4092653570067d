using System.Runtime.InteropServices;

namespace BraskGame.Server;

/// <summary>
/// Puts the calling thread at the lowest scheduling priority, so that whenever the processors are
/// contended every other thread of the machine runs first. Linux schedules threads one by one and
/// takes a nice value per thread; elsewhere the runtime's thread priority stands in.
/// </summary>
internal static partial class BackgroundPriority
{
    private const int ProcessScope = 0;
    private const int LowestNice = 19;

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int priority);

    public static void ApplyToCurrentThread()
    {
        Thread.CurrentThread.Priority = ThreadPriority.Lowest;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            setpriority(ProcessScope, gettid(), LowestNice);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these calls: the runtime's priority above is all there is.
        }
    }
}

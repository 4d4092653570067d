using System.Runtime.InteropServices;

namespace BraskGame.Bench;

/// <summary>This process's descriptor limit, lowered for a run that measures the server at its limit.</summary>
internal static partial class DescriptorLimits
{
    private const int OpenFilesResource = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, ref ResourceLimit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, out ResourceLimit limit);

    /// <summary>Sets the soft limit; false where the system refuses or has no such call.</summary>
    public static bool TrySetSoft(int descriptors)
    {
        if (!OperatingSystem.IsLinux() || getrlimit(OpenFilesResource, out var limit) != 0) return false;
        limit.Current = Math.Min((ulong)descriptors, limit.Maximum);
        return setrlimit(OpenFilesResource, ref limit) == 0;
    }
}

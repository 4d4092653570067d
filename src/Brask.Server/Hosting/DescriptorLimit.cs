namespace BraskGame.Server;

/// <summary>The process's limit on open file descriptors (every socket takes one), where the system tells it.</summary>
internal static class DescriptorLimit
{
    /// <summary>The soft limit, or null where it cannot be read (systems without /proc).</summary>
    public static long? Read()
    {
        const string LimitsFile = "/proc/self/limits";
        if (!File.Exists(LimitsFile)) return null;
        foreach (string line in File.ReadLines(LimitsFile))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
            string[] fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return fields.Length > 0 && long.TryParse(fields[0], out long soft) ? soft : null;
        }
        return null;
    }

    /// <summary>Descriptors open now, or 0 where the system does not list them.</summary>
    public static int OpenNow()
    {
        const string Descriptors = "/proc/self/fd";
        return Directory.Exists(Descriptors) ? Directory.EnumerateFileSystemEntries(Descriptors).Count() : 0;
    }

    /// <summary>
    /// How many connections fit under <paramref name="limit"/>: all but those already open, the
    /// database's pooled connections (two descriptors each, one per concurrent read plus the writer)
    /// and a reserve for the runtime's later files and the accept loop, which must never find the
    /// table full.
    /// </summary>
    public static int ConnectionsWithin(long limit, int openNow)
    {
        long reserve = Math.Max(192, limit / 32) + 2 * (Database.MaxConcurrentReads + 1);
        return (int)Math.Clamp(limit - openNow - reserve, 1, int.MaxValue);
    }
}

namespace BraskGame.Platform;

/// <summary>Checks and resolves resource paths so that none leads outside the resources folder.</summary>
public static class ResourcePath
{
    /// <summary>
    /// True for a relative path whose ".." steps never climb above its start; rooted paths, drive
    /// letters, empty segments' escapes and NUL characters are refused.
    /// </summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path)) return false;
        int depth = 0;
        foreach (var segment in path.Split('/', '\\'))
        {
            if (segment == "..")
            {
                if (--depth < 0) return false;
            }
            else if (segment.Length > 0 && segment != ".") depth++;
        }
        return depth > 0;
    }

    /// <summary>The full file path under <paramref name="root"/>, or null when the path is unsafe or leaves the root.</summary>
    public static string? Resolve(string root, string path)
    {
        if (!IsSafe(path)) return null;
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, path));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}

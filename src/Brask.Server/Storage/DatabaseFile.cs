using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace BraskGame.Server;

/// <summary>
/// What keeps the database file from being used, found before anything is written to it, so that
/// the server refuses to start with one clear sentence and leaves the files as they were.
/// </summary>
internal static class DatabaseFile
{
    private const UnixFileMode AnyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>Null when the file can be used (or made); else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (Directory.Exists(path)) return $"the database path {path} is a folder";
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                return $"the folder {folder} of the database file {path} cannot be created ({exception.Message})";
            }
        }
        if (!File.Exists(path)) return null;
        try
        {
            if (IsReadOnly(path)) return $"the database file {path} is read-only";
            return HasSqliteHeader(path) ? null : $"the database file {path} is not a SQLite database";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"the database file {path} cannot be read ({exception.Message})";
        }
    }

    /// <summary>What a SQLite failure at start-up says about the file.</summary>
    public static string Describe(string path, DbException failure) => (failure as SqliteException)?.SqliteErrorCode switch
    {
        SqliteReadOnly => $"the database file {path} or its folder is read-only",
        SqliteCorrupt or SqliteNotADatabase => $"the database file {path} is not a SQLite database or is damaged",
        SqliteCannotOpen => $"the database file {path} cannot be opened",
        _ => $"the database file {path} cannot be used ({failure.Message})",
    };

    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    /// <summary>Marked read-only; checked here because root may write any file and SQLite would.</summary>
    private static bool IsReadOnly(string path) => OperatingSystem.IsWindows()
        ? (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0
        : (File.GetUnixFileMode(path) & AnyWrite) == 0;

    /// <summary>An empty file is a database yet to be made; anything else must start with the SQLite header.</summary>
    private static bool HasSqliteHeader(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0) return true;
        Span<byte> start = stackalloc byte[16];
        return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.SequenceEqual(SqliteHeader);
    }
}

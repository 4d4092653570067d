using Microsoft.Data.Sqlite;

namespace BraskGame.Server;

/// <summary>
/// The SQLite file: short-lived pooled connections, WAL so that reads never wait for the writer,
/// and one writer at a time so that write transactions never fight over the lock.
/// </summary>
internal sealed class Database : IDisposable
{
    /// <summary>
    /// Reads running at once. Each pooled connection holds two descriptors and the pool grows to the
    /// peak of concurrent reads, so the cap also bounds the database's share of the descriptor table.
    /// </summary>
    public const int MaxConcurrentReads = 32;

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SemaphoreSlim readGate = new(MaxConcurrentReads, MaxConcurrentReads);

    public Database(string path)
    {
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        readGate.Wait();
        try
        {
            using var connection = Open();
            return work(connection);
        }
        finally
        {
            readGate.Release();
        }
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            T result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>Switches the file to WAL and brings the schema up to the newest version.</summary>
    public void Initialize()
    {
        using var connection = Open();
        Sql.Execute(connection, null, "PRAGMA journal_mode=WAL;");
        SchemaMigrations.Apply(connection);
    }

    public void Dispose()
    {
        using (var connection = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        writeGate.Dispose();
        readGate.Dispose();
    }
}

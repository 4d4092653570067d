using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace BraskGame.Server;

/// <summary>
/// The embedded SQLite file: WAL so that reads never wait for the writer, and one writer at a time
/// so that write transactions never fight over the lock.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteDatabase(string path)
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

    public override string Description => Path;

    public override string InsertionOrder => "rowid";

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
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
    public override int Initialize()
    {
        using var connection = (SqliteConnection)Open();
        SchemaMigrations.RefuseNewer(connection);
        Sql.Execute(connection, null, "PRAGMA journal_mode=WAL;");
        SchemaMigrations.Apply(connection);
        return SchemaMigrations.LatestVersion;
    }

    public override void Dispose()
    {
        using (var connection = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        writeGate.Dispose();
        base.Dispose();
    }
}

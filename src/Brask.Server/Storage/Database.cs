using System.Data.Common;

namespace BraskGame.Server;

/// <summary>
/// The server's store: short-lived pooled connections, reads capped so that the pool (and its share of the
/// descriptor table) stays bounded, and write transactions that the concrete store keeps from fighting.
/// The SQL that the stores run is written once for both back ends.
/// </summary>
internal abstract class Database : IDisposable
{
    /// <summary>
    /// Reads running at once. Each pooled connection holds descriptors and the pool grows to the
    /// peak of concurrent reads, so the cap also bounds the database's share of the descriptor table.
    /// </summary>
    public const int MaxConcurrentReads = 32;

    private readonly SemaphoreSlim readGate = new(MaxConcurrentReads, MaxConcurrentReads);

    /// <summary>Where the data lives, for the start-up log: a file path, or a host and database; never a password.</summary>
    public abstract string Description { get; }

    /// <summary>The column that orders rows of one table by insertion, for ties in the history.</summary>
    public abstract string InsertionOrder { get; }

    public abstract DbConnection Open();

    public T Read<T>(Func<DbConnection, T> work)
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

    /// <summary>
    /// Runs the work in one transaction and commits it. The work may run more than once (a store that
    /// retries conflicting transactions does), so it must not have effects outside the database.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work);

    /// <summary>One statement on its own, committed when it returns: the quickest durable write there is.</summary>
    public virtual Task<int> ExecuteAsync(string text, params (string Name, object? Value)[] parameters) =>
        WriteAsync((connection, transaction) => Sql.Execute(connection, transaction, text, parameters));

    /// <summary>Brings the schema up to the newest version; returns that version.</summary>
    public abstract int Initialize();

    public virtual void Dispose() => readGate.Dispose();
}

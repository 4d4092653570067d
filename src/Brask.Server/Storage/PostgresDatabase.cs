using System.Data;
using System.Data.Common;
using Npgsql;

namespace BraskGame.Server;

/// <summary>
/// A PostgreSQL database that several servers may share. Write transactions run serializable, so two
/// servers changing one player at once cannot both read the old coins and both spend them; the one that
/// loses the race is run again on the new state.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    /// <summary>Write transactions running at once; with the reads they stay well inside Npgsql's default pool of 100.</summary>
    public const int MaxConcurrentWrites = 16;

    private const int MaxAttempts = 10;

    private readonly NpgsqlDataSource dataSource;
    private readonly SemaphoreSlim writeGate = new(MaxConcurrentWrites, MaxConcurrentWrites);

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        // The same few statements run again and again (a play, a seat, a token look-up): prepared once per
        // connection they skip parsing and planning. The server keeps no session state worth resetting.
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)) builder.MaxAutoPrepare = 32;
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase)) builder.NoResetOnClose = true;
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description { get; }

    public override string InsertionOrder => "seq";

    public override DbConnection Open() => dataSource.OpenConnection();

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
                    await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.Serializable).ConfigureAwait(false);
                    T result = work(connection, transaction);
                    await transaction.CommitAsync().ConfigureAwait(false);
                    return result;
                }
                catch (PostgresException conflict) when (IsConflict(conflict) && attempt < MaxAttempts)
                {
                    await Task.Delay(Random.Shared.Next(1, 5 * attempt)).ConfigureAwait(false);
                }
            }
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>A single statement needs no transaction of its own: it runs and commits in one round trip.</summary>
    public override async Task<int> ExecuteAsync(string text, params (string Name, object? Value)[] parameters)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
            await using var command = (NpgsqlCommand)Sql.Command(connection, null, text, parameters);
            return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override int Initialize()
    {
        using var connection = dataSource.OpenConnection();
        PostgresMigrations.Apply(connection);
        return PostgresMigrations.LatestVersion;
    }

    public override void Dispose()
    {
        dataSource.Dispose();
        writeGate.Dispose();
        base.Dispose();
    }

    /// <summary>A serialization failure or a deadlock: the transaction did nothing and may simply be run again.</summary>
    private static bool IsConflict(PostgresException exception) =>
        exception.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected;
}

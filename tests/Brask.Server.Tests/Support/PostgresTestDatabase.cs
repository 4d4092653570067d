using Npgsql;

namespace BraskGame.Server.Tests;

/// <summary>
/// An empty database of its own on the private PostgreSQL that ./test.sh starts (its address in
/// BRASK_TEST_POSTGRES), dropped again when the test is done.
/// </summary>
internal sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string AddressVariable = "BRASK_TEST_POSTGRES";

    private readonly string name;

    private PostgresTestDatabase(string name, string connectionString)
    {
        this.name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static string AdminConnectionString =>
        Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address
            ? address
            : throw new InvalidOperationException(
                $"{AddressVariable} is not set: run the tests with ./test.sh, which starts a private PostgreSQL for them.");

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        // The name is made here from hex digits only, so it is safe as an identifier.
        string name = "brask_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(AdminConnectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name };
        return new PostgresTestDatabase(name, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        await using var admin = new NpgsqlConnection(AdminConnectionString);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}

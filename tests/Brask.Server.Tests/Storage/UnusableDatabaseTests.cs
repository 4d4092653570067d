using Microsoft.Data.Sqlite;
using Npgsql;

namespace BraskGame.Server.Tests;

/// <summary>The built server started on a database file it cannot use, as an operator would start it.</summary>
public sealed class UnusableDatabaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brask-unusable-db-").FullName;

    [Theory]
    [InlineData("not a database", "is not a SQLite database")]
    [InlineData("read-only", "is read-only")]
    [InlineData("folder not creatable", "cannot be created")]
    [InlineData("a folder", "is a folder")]
    [InlineData("newer schema", "has schema version 99, made by a newer server")]
    public async Task The_server_refuses_to_start_with_one_line_naming_the_file_and_leaves_it_untouched(string fault, string said)
    {
        string path = Prepare(fault);
        var before = Snapshot();

        var (exitCode, output) = await ServerProcess.RunToExitAsync("--urls", "http://127.0.0.1:0", $"--Brask:DatabasePath={path}");

        Assert.NotEqual(0, exitCode);
        string line = Assert.Single(output, text => text.Contains(path, StringComparison.Ordinal));
        Assert.Contains(said, line);
        Assert.DoesNotContain(output, text => text.TrimStart().StartsWith("at ", StringComparison.Ordinal) || text.Contains("Exception"));
        Assert.DoesNotContain(output, text => text.Contains("Now listening"));
        Assert.Equal(before, Snapshot());
    }

    private string Prepare(string fault)
    {
        string path = Path.Combine(folder, "server.db");
        switch (fault)
        {
            case "not a database":
                File.WriteAllText(path, "player,trophies\nAlpha,25\n");
                break;
            case "read-only":
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var create = connection.CreateCommand();
                    create.CommandText = "CREATE TABLE kept (value TEXT); INSERT INTO kept VALUES ('still here');";
                    create.ExecuteNonQuery();
                }
                File.SetAttributes(path, FileAttributes.ReadOnly);
                break;
            case "folder not creatable":
                File.WriteAllText(Path.Combine(folder, "plain-file"), "a file where a folder should be");
                return Path.Combine(folder, "plain-file", "data", "server.db");
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "newer schema":
                // As a newer server leaves it, but in the default journal mode, so that switching it to WAL would show.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var create = connection.CreateCommand();
                    create.CommandText = "CREATE TABLE kept (value TEXT); INSERT INTO kept VALUES ('still here'); PRAGMA user_version = 99;";
                    create.ExecuteNonQuery();
                }
                break;
        }
        return path;
    }

    [Fact]
    public async Task A_postgres_database_with_a_newer_schema_stops_the_start_with_one_line_and_is_left_as_it_was()
    {
        await using var database = await PostgresTestDatabase.CreateAsync();
        await using (var connection = new NpgsqlConnection(database.ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand(
                "CREATE TABLE brask_schema (version integer NOT NULL); INSERT INTO brask_schema VALUES (99);", connection);
            await create.ExecuteNonQueryAsync();
        }
        string name = new NpgsqlConnectionStringBuilder(database.ConnectionString).Database!;

        var (exitCode, output) = await ServerProcess.RunToExitAsync(
            "--urls", "http://127.0.0.1:0", $"--Brask:PostgresConnectionString={database.ConnectionString}");

        Assert.NotEqual(0, exitCode);
        string line = Assert.Single(output, text => text.Contains("Cannot start", StringComparison.Ordinal));
        Assert.Contains(name, line);
        Assert.Contains("has schema version 99, made by a newer server", line);
        Assert.DoesNotContain(output, text => text.TrimStart().StartsWith("at ", StringComparison.Ordinal) || text.Contains("Exception"));
        await using (var connection = new NpgsqlConnection(database.ConnectionString))
        {
            await connection.OpenAsync();
            await using var tables = new NpgsqlCommand(
                "SELECT string_agg(table_name, ',') FROM information_schema.tables WHERE table_schema = 'public'", connection);
            Assert.Equal("brask_schema", await tables.ExecuteScalarAsync());
            await using var version = new NpgsqlCommand("SELECT version FROM brask_schema", connection);
            Assert.Equal(99, await version.ExecuteScalarAsync());
        }
    }

    /// <summary>Every entry of the folder with its bytes, so that a new file or a changed byte shows.</summary>
    private List<(string Name, string Content)> Snapshot() =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order()
            .Select(entry => (entry, File.Exists(entry) ? Convert.ToBase64String(File.ReadAllBytes(entry)) : "folder"))
            .ToList();

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

namespace BraskGame.Server;

/// <summary>
/// "copy-sqlite-to-postgres": copies the SQLite database named by Brask:DatabasePath (or the default file)
/// into the empty PostgreSQL database of Brask:PostgresConnectionString, with the server's own settings sources.
/// </summary>
internal static class CopyCommand
{
    public const string Name = "copy-sqlite-to-postgres";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        var settings = configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        if (!settings.UsesPostgres)
        {
            errors.WriteLine($"{Name}: set {ServerSettings.Section}:PostgresConnectionString to the database to copy into.");
            return 2;
        }
        string path = settings.ResolveDatabasePath();
        if (!File.Exists(path))
        {
            errors.WriteLine($"{Name}: there is no SQLite database at {path}; set {ServerSettings.Section}:DatabasePath.");
            return 2;
        }
        using var source = new SqliteDatabase(path);
        using var target = new PostgresDatabase(settings.PostgresConnectionString);
        try
        {
            output.WriteLine($"Copying {source.Description} into {target.Description}");
            foreach (var (table, rows) in SqliteToPostgresCopy.Run(source, target)) output.WriteLine($"  {table}: {rows} rows");
            output.WriteLine("Done.");
            return 0;
        }
        catch (Exception failure) when (failure is InvalidOperationException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
        {
            errors.WriteLine($"{Name}: {failure.Message} Nothing was copied.");
            return 1;
        }
    }
}

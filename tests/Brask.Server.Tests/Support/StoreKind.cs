namespace BraskGame.Server.Tests;

/// <summary>The two stores a server runs on: its own SQLite file, or a PostgreSQL database that nodes share.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

namespace BraskGame.Server.Tests;

/// <summary>The two stores a server runs on: its own SQLite file, or a PostgreSQL database that nodes share.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

internal static class StoreKinds
{
    /// <summary>Both stores, for a theory that holds the same rules on each.</summary>
    public static TheoryData<StoreKind> Both => new(StoreKind.Sqlite, StoreKind.Postgres);
}

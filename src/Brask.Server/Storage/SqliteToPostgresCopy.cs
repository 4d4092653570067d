using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace BraskGame.Server;

/// <summary>
/// Copies a server's SQLite database into an empty PostgreSQL database, for an operator who moves to
/// several nodes: accounts, cards, tokens and finished matches, in one transaction, so the target holds
/// either all of it or nothing.
/// </summary>
internal static class SqliteToPostgresCopy
{
    private sealed record Column(string Name, NpgsqlDbType Type);

    private sealed record Table(string Name, string OrderBy, Column[] Columns);

    private static readonly Table[] Tables =
    [
        new("players", "created_at, id",
        [
            new("id", NpgsqlDbType.Text), new("display_name", NpgsqlDbType.Text), new("email", NpgsqlDbType.Text),
            new("email_key", NpgsqlDbType.Text), new("password_hash", NpgsqlDbType.Bytea), new("password_salt", NpgsqlDbType.Bytea),
            new("password_iterations", NpgsqlDbType.Integer), new("level", NpgsqlDbType.Integer), new("xp", NpgsqlDbType.Integer),
            new("gold", NpgsqlDbType.Integer), new("gems", NpgsqlDbType.Integer), new("trophies", NpgsqlDbType.Integer),
            new("wins", NpgsqlDbType.Integer), new("losses", NpgsqlDbType.Integer), new("draws", NpgsqlDbType.Integer),
            new("country_code", NpgsqlDbType.Text), new("country_name", NpgsqlDbType.Text), new("region_name", NpgsqlDbType.Text),
            new("city_name", NpgsqlDbType.Text), new("created_at", NpgsqlDbType.Bigint),
        ]),
        new("cards", "player_id, kind",
        [
            new("player_id", NpgsqlDbType.Text), new("kind", NpgsqlDbType.Text), new("level", NpgsqlDbType.Integer),
            new("copies", NpgsqlDbType.Integer),
        ]),
        new("tokens", "created_at, token_hash",
        [
            new("token_hash", NpgsqlDbType.Bytea), new("player_id", NpgsqlDbType.Text), new("created_at", NpgsqlDbType.Bigint),
            new("revoked_at", NpgsqlDbType.Bigint), new("last_used_at", NpgsqlDbType.Bigint),
        ]),
        // In the order they were stored, so that the history breaks ties the same way afterwards.
        new("matches", "rowid",
        [
            new("id", NpgsqlDbType.Text), new("player1_id", NpgsqlDbType.Text), new("player2_id", NpgsqlDbType.Text),
            new("player1_name", NpgsqlDbType.Text), new("player2_name", NpgsqlDbType.Text), new("winner_id", NpgsqlDbType.Text),
            new("status", NpgsqlDbType.Text), new("started_at", NpgsqlDbType.Bigint), new("ended_at", NpgsqlDbType.Bigint),
            new("player1_report", NpgsqlDbType.Text), new("player2_report", NpgsqlDbType.Text), new("plays", NpgsqlDbType.Integer),
            new("replay", NpgsqlDbType.Text),
        ]),
    ];

    /// <summary>Copies every table; returns the rows copied per table. Refuses a target that already holds players.</summary>
    public static IReadOnlyList<(string Table, long Rows)> Run(SqliteDatabase source, PostgresDatabase target)
    {
        source.Initialize();
        target.Initialize();
        using var reading = source.Open();
        // One read transaction: a consistent snapshot even if something writes the file meanwhile.
        using var snapshot = reading.BeginTransaction();
        using var writing = (NpgsqlConnection)target.Open();
        using var transaction = writing.BeginTransaction();
        if (Convert.ToInt64(Sql.Scalar(writing, transaction, "SELECT count(*) FROM players")) > 0)
            throw new InvalidOperationException("The PostgreSQL database already holds players; copy only into an empty database.");
        var copied = new List<(string, long)>();
        foreach (var table in Tables) copied.Add((table.Name, CopyTable(reading, snapshot, writing, table)));
        transaction.Commit();
        return copied;
    }

    private static long CopyTable(DbConnection reading, DbTransaction snapshot, NpgsqlConnection writing, Table table)
    {
        string columns = string.Join(", ", table.Columns.Select(column => column.Name));
        using var select = Sql.Command(reading, snapshot, $"SELECT {columns} FROM {table.Name} ORDER BY {table.OrderBy}");
        using var rows = select.ExecuteReader();
        using var import = writing.BeginBinaryImport($"COPY {table.Name} ({columns}) FROM STDIN (FORMAT BINARY)");
        long count = 0;
        while (rows.Read())
        {
            import.StartRow();
            for (int i = 0; i < table.Columns.Length; i++) WriteValue(import, rows, i, table.Columns[i].Type);
            count++;
        }
        import.Complete();
        return count;
    }

    private static void WriteValue(NpgsqlBinaryImporter import, DbDataReader rows, int ordinal, NpgsqlDbType type)
    {
        if (rows.IsDBNull(ordinal))
        {
            import.WriteNull();
            return;
        }
        switch (type)
        {
            case NpgsqlDbType.Integer: import.Write(checked((int)rows.GetInt64(ordinal)), type); break;
            case NpgsqlDbType.Bigint: import.Write(rows.GetInt64(ordinal), type); break;
            case NpgsqlDbType.Bytea: import.Write((byte[])rows.GetValue(ordinal), type); break;
            default: import.Write(rows.GetString(ordinal), type); break;
        }
    }
}

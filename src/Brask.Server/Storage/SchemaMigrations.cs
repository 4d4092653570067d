using Microsoft.Data.Sqlite;

namespace BraskGame.Server;

/// <summary>Numbered schema steps; the file's user_version records how many have run.</summary>
internal static class SchemaMigrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            email TEXT NULL,
            email_key TEXT NULL UNIQUE,
            password_hash BLOB NULL,
            password_salt BLOB NULL,
            password_iterations INTEGER NOT NULL DEFAULT 0,
            level INTEGER NOT NULL,
            xp INTEGER NOT NULL,
            gold INTEGER NOT NULL,
            gems INTEGER NOT NULL,
            trophies INTEGER NOT NULL,
            wins INTEGER NOT NULL,
            losses INTEGER NOT NULL,
            draws INTEGER NOT NULL,
            country_code TEXT NOT NULL DEFAULT '',
            country_name TEXT NOT NULL DEFAULT '',
            region_name TEXT NOT NULL DEFAULT '',
            city_name TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL
        );
        CREATE INDEX players_by_rank ON players (trophies DESC, wins DESC, created_at);
        CREATE TABLE cards (
            player_id TEXT NOT NULL REFERENCES players (id),
            kind TEXT NOT NULL,
            level INTEGER NOT NULL,
            copies INTEGER NOT NULL,
            PRIMARY KEY (player_id, kind)
        ) WITHOUT ROWID;
        CREATE TABLE tokens (
            token_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            created_at INTEGER NOT NULL,
            revoked_at INTEGER NULL
        ) WITHOUT ROWID;
        CREATE TABLE matches (
            id TEXT PRIMARY KEY,
            player1_id TEXT NOT NULL REFERENCES players (id),
            player2_id TEXT NOT NULL REFERENCES players (id),
            player1_name TEXT NOT NULL,
            player2_name TEXT NOT NULL,
            winner_id TEXT NULL,
            status TEXT NOT NULL,
            started_at INTEGER NOT NULL,
            ended_at INTEGER NOT NULL,
            player1_report TEXT NULL,
            player2_report TEXT NULL,
            plays INTEGER NOT NULL
        );
        CREATE INDEX matches_by_player1 ON matches (player1_id, ended_at DESC);
        CREATE INDEX matches_by_player2 ON matches (player2_id, ended_at DESC);
        """,
        // Tokens expire after a time without use.
        """
        ALTER TABLE tokens ADD COLUMN last_used_at INTEGER NOT NULL DEFAULT 0;
        UPDATE tokens SET last_used_at = created_at;
        """,
        // E-mail keys fold ASCII letters only (SQLite's upper() does just that), so that no other
        // character can fold onto an ASCII one and make two addresses collide.
        """
        UPDATE players SET email_key = upper(email) WHERE email IS NOT NULL;
        """,
        // Each finished match keeps its play log (JSON), to be watched again.
        """
        ALTER TABLE matches ADD COLUMN replay TEXT NOT NULL DEFAULT '';
        """,
    ];

    public static int LatestVersion => Steps.Length;

    /// <summary>Refuses a file made by a newer server before anything (even the journal mode) is written to it.</summary>
    public static void RefuseNewer(SqliteConnection connection)
    {
        int version = Convert.ToInt32(Sql.Scalar(connection, null, "PRAGMA user_version;"));
        if (version > Steps.Length) throw new NewerSchemaException(version, Steps.Length);
    }

    /// <summary>Runs the missing steps, each in its own write transaction that also re-reads the version.</summary>
    public static void Apply(SqliteConnection connection)
    {
        while (true)
        {
            using var transaction = connection.BeginTransaction();
            int version = Convert.ToInt32(Sql.Scalar(connection, transaction, "PRAGMA user_version;"));
            if (version > Steps.Length) throw new NewerSchemaException(version, Steps.Length);
            if (version == Steps.Length) return;
            Sql.Execute(connection, transaction, Steps[version]);
            // PRAGMA takes no parameters; the value is this server's own step number.
            Sql.Execute(connection, transaction, $"PRAGMA user_version = {version + 1};");
            transaction.Commit();
        }
    }
}

using Npgsql;

namespace BraskGame.Server;

/// <summary>
/// Numbered schema steps for PostgreSQL; the table brask_schema records how many have run. Servers that
/// start at the same moment take turns through an advisory lock, so each step runs once.
/// </summary>
internal static class PostgresMigrations
{
    /// <summary>The advisory lock that migrations hold; any fixed number that other users of the database leave alone.</summary>
    private const long MigrationLock = 0x42_52_41_53_4B_01;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id text PRIMARY KEY,
            display_name text NOT NULL,
            email text NULL,
            email_key text NULL UNIQUE,
            password_hash bytea NULL,
            password_salt bytea NULL,
            password_iterations integer NOT NULL DEFAULT 0,
            level integer NOT NULL,
            xp integer NOT NULL,
            gold integer NOT NULL,
            gems integer NOT NULL,
            trophies integer NOT NULL,
            wins integer NOT NULL,
            losses integer NOT NULL,
            draws integer NOT NULL,
            country_code text NOT NULL DEFAULT '',
            country_name text NOT NULL DEFAULT '',
            region_name text NOT NULL DEFAULT '',
            city_name text NOT NULL DEFAULT '',
            created_at bigint NOT NULL
        );
        CREATE INDEX players_by_rank ON players (trophies DESC, wins DESC, created_at);
        CREATE TABLE cards (
            player_id text NOT NULL REFERENCES players (id),
            kind text NOT NULL,
            level integer NOT NULL,
            copies integer NOT NULL,
            PRIMARY KEY (player_id, kind)
        );
        CREATE TABLE tokens (
            token_hash bytea PRIMARY KEY,
            player_id text NOT NULL REFERENCES players (id),
            created_at bigint NOT NULL,
            revoked_at bigint NULL,
            last_used_at bigint NOT NULL
        );
        CREATE INDEX tokens_by_player ON tokens (player_id);
        CREATE TABLE matches (
            seq bigint GENERATED ALWAYS AS IDENTITY UNIQUE,
            id text PRIMARY KEY,
            player1_id text NOT NULL REFERENCES players (id),
            player2_id text NOT NULL REFERENCES players (id),
            player1_name text NOT NULL,
            player2_name text NOT NULL,
            winner_id text NULL,
            status text NOT NULL,
            started_at bigint NOT NULL,
            ended_at bigint NOT NULL,
            player1_report text NULL,
            player2_report text NULL,
            plays integer NOT NULL
        );
        CREATE INDEX matches_by_player1 ON matches (player1_id, ended_at DESC);
        CREATE INDEX matches_by_player2 ON matches (player2_id, ended_at DESC);
        """,
        // Running matches, kept as they change, so that a match outlives the node it ran on.
        """
        CREATE TABLE live_matches (
            id text PRIMARY KEY,
            player1_id text NOT NULL REFERENCES players (id),
            player2_id text NOT NULL REFERENCES players (id),
            player1_profile text NOT NULL,
            player2_profile text NOT NULL,
            created_at bigint NOT NULL,
            start_at bigint NOT NULL,
            player1_report text NULL,
            player2_report text NULL,
            player1_away_since bigint NULL,
            player2_away_since bigint NULL
        );
        CREATE INDEX live_matches_by_player1 ON live_matches (player1_id);
        CREATE INDEX live_matches_by_player2 ON live_matches (player2_id);
        CREATE TABLE live_plays (
            match_id text NOT NULL REFERENCES live_matches (id) ON DELETE CASCADE,
            seq integer NOT NULL,
            side text NOT NULL,
            card text NOT NULL,
            x real NOT NULL,
            z real NOT NULL,
            client_seq integer NOT NULL,
            accepted_at bigint NOT NULL,
            PRIMARY KEY (match_id, seq)
        );
        """,
        // Each finished match keeps its play log (JSON), to be watched again.
        """
        ALTER TABLE matches ADD COLUMN replay text NOT NULL DEFAULT '';
        """,
        // The cluster's queue, so that waiting players outlive the matchmaker's node.
        """
        CREATE TABLE queue_entries (
            player_id text PRIMARY KEY REFERENCES players (id),
            trophies integer NOT NULL,
            queued_at bigint NOT NULL
        );
        """,
    ];

    public static int LatestVersion => Steps.Length;

    public static int CurrentVersion(NpgsqlConnection connection, NpgsqlTransaction? transaction)
    {
        bool exists = (bool)Sql.Scalar(connection, transaction, "SELECT to_regclass('brask_schema') IS NOT NULL")!;
        return exists ? Convert.ToInt32(Sql.Scalar(connection, transaction, "SELECT version FROM brask_schema")) : 0;
    }

    /// <summary>Runs the missing steps, each in its own transaction under the migration lock.</summary>
    public static void Apply(NpgsqlConnection connection)
    {
        while (true)
        {
            using var transaction = connection.BeginTransaction();
            Sql.Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("@key", MigrationLock));
            int version = CurrentVersion(connection, transaction);
            if (version > Steps.Length) throw new NewerSchemaException(version, Steps.Length);
            if (version == Steps.Length) return;
            if (version == 0)
            {
                Sql.Execute(connection, transaction, "CREATE TABLE brask_schema (version integer NOT NULL)");
                Sql.Execute(connection, transaction, "INSERT INTO brask_schema (version) VALUES (0)");
            }
            Sql.Execute(connection, transaction, Steps[version]);
            Sql.Execute(connection, transaction, "UPDATE brask_schema SET version = @version", ("@version", version + 1));
            transaction.Commit();
        }
    }
}

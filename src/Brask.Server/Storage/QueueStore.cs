namespace BraskGame.Server;

/// <summary>A cluster's waiting players in the shared database, read back when the matchmaker starts anew on another node.</summary>
internal sealed class QueueStore(Database database)
{
    public Task AddAsync(QueueEntry entry) => database.ExecuteAsync(
        """
        INSERT INTO queue_entries (player_id, trophies, queued_at) VALUES (@id, @trophies, @queuedAt)
        ON CONFLICT (player_id) DO UPDATE SET trophies = excluded.trophies
        """,
        ("@id", entry.PlayerId), ("@trophies", entry.Trophies), ("@queuedAt", entry.QueuedAt));

    public Task RemoveAsync(IEnumerable<string> playerIds) => database.ExecuteAsync(
        "DELETE FROM queue_entries WHERE player_id = ANY(@ids)", ("@ids", playerIds.ToArray()));

    /// <summary>The waiting players, each seen just now: a player who went quiet meanwhile drops out after the idle time.</summary>
    public List<QueueEntry> Load(long now) => database.Read(connection =>
    {
        using var command = Sql.Command(connection, null, "SELECT player_id, trophies, queued_at FROM queue_entries ORDER BY queued_at");
        using var reader = command.ExecuteReader();
        var entries = new List<QueueEntry>();
        while (reader.Read()) entries.Add(new QueueEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)) { LastSeenAt = now });
        return entries;
    });
}

using System.Text.Json;

namespace BraskGame.Server;

/// <summary>
/// A cluster's running matches in the shared database: the pairing with both profiles, every accepted
/// play, the reports and who is away. Energy and hands are not stored: replaying the plays rebuilds them.
/// </summary>
internal sealed class LiveMatchStore(Database database, ServerSettings settings)
{
    private readonly MatchRules rules = MatchRules.From(settings);

    public Task CreateAsync(LiveMatch match) => database.ExecuteAsync(
        """
        INSERT INTO live_matches (id, player1_id, player2_id, player1_profile, player2_profile, created_at, start_at,
            player1_away_since, player2_away_since)
        VALUES (@id, @p1, @p2, @profile1, @profile2, @created, @start, @away1, @away2)
        """,
        ("@id", match.Id), ("@p1", match.Player1.PlayerId), ("@p2", match.Player2.PlayerId),
        ("@profile1", JsonSerializer.Serialize(match.Player1.Profile, WireJson.Options)),
        ("@profile2", JsonSerializer.Serialize(match.Player2.Profile, WireJson.Options)),
        ("@created", match.CreatedAt), ("@start", match.StartAt), ("@away1", match.Player1.AwaySince), ("@away2", match.Player2.AwaySince));

    public Task AddPlayAsync(string matchId, int seq, string side, PlayCommand play, long acceptedAt) =>
        database.ExecuteAsync(
            """
            INSERT INTO live_plays (match_id, seq, side, card, x, z, client_seq, accepted_at)
            VALUES (@id, @seq, @side, @card, @x, @z, @clientSeq, @at)
            """,
            ("@id", matchId), ("@seq", seq), ("@side", side), ("@card", play.Card), ("@x", play.X), ("@z", play.Z),
            ("@clientSeq", play.ClientSeq), ("@at", acceptedAt));

    /// <summary>Writes a seat's report and away time as they are now.</summary>
    public Task SaveSeatAsync(string matchId, MatchSeat seat)
    {
        // The column names come from the seat's side, one of two fixed values.
        string prefix = seat.Side == Sides.Player1 ? "player1" : "player2";
        return database.ExecuteAsync(
            $"UPDATE live_matches SET {prefix}_report = @report, {prefix}_away_since = @away WHERE id = @id",
            ("@report", seat.Report), ("@away", seat.AwaySince), ("@id", matchId));
    }

    public string? FindForPlayer(string playerId) => database.Read(connection =>
        Sql.Scalar(connection, null, "SELECT id FROM live_matches WHERE player1_id = @id OR player2_id = @id ORDER BY created_at DESC LIMIT 1",
            ("@id", playerId)) as string);

    public List<string> AllIds() => database.Read(connection =>
    {
        using var command = Sql.Command(connection, null, "SELECT id FROM live_matches");
        using var reader = command.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    });

    /// <summary>The match as it was last kept, with its plays replayed; null when it is not running.</summary>
    public LiveMatch? Load(string matchId) => database.Read(connection =>
    {
        LiveMatch match;
        using (var command = Sql.Command(connection, null,
            """
            SELECT player1_profile, player2_profile, created_at, start_at, player1_report, player2_report,
                player1_away_since, player2_away_since
            FROM live_matches WHERE id = @id
            """, ("@id", matchId)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            match = new LiveMatch(matchId,
                new MatchSeat(Sides.Player1, Profile(reader.GetString(0)), new EnergyMeter(rules)),
                new MatchSeat(Sides.Player2, Profile(reader.GetString(1)), new EnergyMeter(rules)),
                reader.GetInt64(2), reader.GetInt64(3), rules, settings.MatchOverrunSeconds);
            match.Player1.Report = reader.IsDBNull(4) ? null : reader.GetString(4);
            match.Player2.Report = reader.IsDBNull(5) ? null : reader.GetString(5);
            match.Player1.AwaySince = reader.IsDBNull(6) ? null : reader.GetInt64(6);
            match.Player2.AwaySince = reader.IsDBNull(7) ? null : reader.GetInt64(7);
        }
        using (var command = Sql.Command(connection, null,
            "SELECT side, card, x, z, client_seq, accepted_at FROM live_plays WHERE match_id = @id ORDER BY seq", ("@id", matchId)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var seat = reader.GetString(0) == Sides.Player1 ? match.Player1 : match.Player2;
                var play = new PlayCommand(reader.GetInt32(4), reader.GetString(1), reader.GetFloat(2), reader.GetFloat(3));
                CardCatalog.TryGetCost(play.Card, out int cost);
                PlayReferee.Accept(match, seat, play, reader.GetInt64(5), cost);
            }
        }
        return match;
    });

    private static BraskOnlinePlayer Profile(string json) =>
        JsonSerializer.Deserialize<BraskOnlinePlayer>(json, WireJson.Options) ?? throw new InvalidOperationException("A running match holds an empty profile.");
}

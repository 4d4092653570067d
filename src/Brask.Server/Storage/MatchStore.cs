using System.Globalization;
using System.Data.Common;

namespace BraskGame.Server;

/// <summary>Finished matches, the rewards they book, and the history read back from them.</summary>
internal sealed class MatchStore(Database database)
{
    /// <summary>Stores the match and books both players' rewards in one transaction.</summary>
    public Task<(OnlineReward Player1, OnlineReward Player2)> RecordAsync(FinishedMatch match) =>
        database.WriteAsync((connection, transaction) => Record(connection, transaction, match));

    /// <summary>
    /// Stores a cluster's match, books the rewards and removes its running state, in one transaction; null
    /// when its running state is already gone, because another activation of the match decided it first.
    /// </summary>
    public Task<(OnlineReward Player1, OnlineReward Player2)?> RecordLiveAsync(FinishedMatch match) =>
        database.WriteAsync<(OnlineReward, OnlineReward)?>((connection, transaction) =>
        {
            if (Sql.Execute(connection, transaction, "DELETE FROM live_matches WHERE id = @id", ("@id", match.Id)) == 0) return null;
            return Record(connection, transaction, match);
        });

    private static (OnlineReward Player1, OnlineReward Player2) Record(DbConnection connection, DbTransaction transaction, FinishedMatch match)
    {
        var first = BookReward(connection, transaction, match.Player1Id, OutcomeOf(match.WinnerSide, Sides.Player1));
        var second = BookReward(connection, transaction, match.Player2Id, OutcomeOf(match.WinnerSide, Sides.Player2));
        string? winnerId = match.WinnerSide switch
        {
            Sides.Player1 => match.Player1Id,
            Sides.Player2 => match.Player2Id,
            _ => null,
        };
        Sql.Execute(connection, transaction,
            """
            INSERT INTO matches (id, player1_id, player2_id, player1_name, player2_name, winner_id, status,
                started_at, ended_at, player1_report, player2_report, plays, replay)
            VALUES (@id, @p1, @p2, @n1, @n2, @winner, @status, @started, @ended, @r1, @r2, @plays, @replay)
            """,
            ("@id", match.Id), ("@p1", match.Player1Id), ("@p2", match.Player2Id), ("@n1", match.Player1Name),
            ("@n2", match.Player2Name), ("@winner", winnerId), ("@status", match.Status), ("@started", match.StartedAt),
            ("@ended", match.EndedAt), ("@r1", match.Player1Report), ("@r2", match.Player2Report), ("@plays", match.Plays),
            ("@replay", match.Replay));
        return (first, second);
    }

    /// <summary>The kept play log of a match the player took part in (JSON); none for another player's match or an unknown one.</summary>
    public string? Replay(string matchId, string playerId) => database.Read(connection =>
    {
        object? replay = Sql.Scalar(connection, null,
            "SELECT replay FROM matches WHERE id = @id AND (player1_id = @player OR player2_id = @player)",
            ("@id", matchId), ("@player", playerId));
        return replay is string text && text.Length > 0 ? text : null;
    });

    public List<BraskMatchHistoryItem> History(string playerId, int limit) => database.Read(connection =>
    {
        using var command = Sql.Command(connection, null,
            $"""
            SELECT id, status, started_at, ended_at, winner_id, player1_id, player1_name, player2_id, player2_name
            FROM matches WHERE player1_id = @id OR player2_id = @id
            ORDER BY ended_at DESC, {database.InsertionOrder} DESC LIMIT @limit
            """,
            ("@id", playerId), ("@limit", limit));
        using var reader = command.ExecuteReader();
        var rows = new List<BraskMatchHistoryItem>();
        while (reader.Read())
        {
            rows.Add(new BraskMatchHistoryItem
            {
                id = reader.GetString(0),
                status = reader.GetString(1),
                started_at = IsoTime(reader.GetInt64(2)),
                ended_at = IsoTime(reader.GetInt64(3)),
                winner_id = Sql.Text(reader, 4),
                player1_id = reader.GetString(5),
                player1_name = reader.GetString(6),
                player2_id = reader.GetString(7),
                player2_name = reader.GetString(8),
            });
        }
        return rows;
    });

    public static SeatOutcome OutcomeOf(string winnerSide, string side) =>
        winnerSide == side ? SeatOutcome.Win : winnerSide == Sides.Draw ? SeatOutcome.Draw : SeatOutcome.Loss;

    private static OnlineReward BookReward(DbConnection connection, DbTransaction transaction, string playerId, SeatOutcome outcome)
    {
        var progress = ReadProgress(connection, transaction, playerId);
        var reward = MatchRewards.Apply(progress, outcome);
        Sql.Execute(connection, transaction,
            """
            UPDATE players SET level = @level, xp = @xp, gold = @gold, gems = @gems, trophies = @trophies,
                wins = @wins, losses = @losses, draws = @draws
            WHERE id = @id
            """,
            ("@level", progress.Level), ("@xp", progress.Xp), ("@gold", progress.Coins), ("@gems", progress.Gems),
            ("@trophies", progress.Trophies), ("@wins", progress.Wins), ("@losses", progress.Losses),
            ("@draws", progress.Draws), ("@id", playerId));
        reward.rewardCard = CardCatalog.Names[Random.Shared.Next(CardCatalog.Names.Count)];
        reward.cardCopies = MatchRewards.CardCopies(outcome);
        Sql.Execute(connection, transaction,
            "UPDATE cards SET copies = copies + @copies WHERE player_id = @id AND kind = @kind",
            ("@copies", reward.cardCopies), ("@id", playerId), ("@kind", reward.rewardCard));
        return reward;
    }

    private static PlayerProgress ReadProgress(DbConnection connection, DbTransaction transaction, string playerId)
    {
        using var command = Sql.Command(connection, transaction,
            "SELECT level, xp, gold, gems, trophies, wins, losses, draws FROM players WHERE id = @id", ("@id", playerId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) throw new InvalidOperationException("A match names a player that does not exist.");
        return new PlayerProgress
        {
            Level = reader.GetInt32(0), Xp = reader.GetInt32(1), Coins = reader.GetInt32(2), Gems = reader.GetInt32(3),
            Trophies = reader.GetInt32(4), Wins = reader.GetInt32(5), Losses = reader.GetInt32(6), Draws = reader.GetInt32(7),
        };
    }

    private static string IsoTime(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}

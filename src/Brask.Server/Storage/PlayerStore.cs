using System.Data.Common;

namespace BraskGame.Server;

/// <summary>Players, their cards and their sign-in tokens.</summary>
internal sealed class PlayerStore(Database database, TimeProvider clock, ServerSettings settings)
{
    public const int StartCoins = BraskRewards.StartCoins;
    public const int StartGems = BraskRewards.StartGems;

    private const string ProfileColumns =
        "id, display_name, email, level, trophies, xp, gold, gems, wins, losses, draws, country_code, country_name, region_name, city_name";

    public Task<string> CreateGuestAsync(string displayName, byte[] tokenHash)
    {
        string playerId = Guid.NewGuid().ToString("N");
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync((connection, transaction) =>
        {
            Sql.Execute(connection, transaction,
                """
                INSERT INTO players (id, display_name, level, xp, gold, gems, trophies, wins, losses, draws, created_at)
                VALUES (@id, @name, 1, 0, @gold, @gems, 0, 0, 0, 0, @now)
                """,
                ("@id", playerId), ("@name", displayName), ("@gold", StartCoins), ("@gems", StartGems), ("@now", now));
            foreach (string card in CardCatalog.Names)
            {
                Sql.Execute(connection, transaction,
                    "INSERT INTO cards (player_id, kind, level, copies) VALUES (@id, @kind, @level, @copies)",
                    ("@id", playerId), ("@kind", card), ("@level", CardCatalog.StartLevel), ("@copies", CardCatalog.StartCopies));
            }
            InsertToken(connection, transaction, playerId, tokenHash, now);
            return playerId;
        });
    }

    public Task AddTokenAsync(string playerId, byte[] tokenHash)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync((connection, transaction) =>
        {
            InsertToken(connection, transaction, playerId, tokenHash, now);
            return 0;
        });
    }

    public Task<bool> RevokeTokenAsync(byte[] tokenHash)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync((connection, transaction) =>
            Sql.Execute(connection, transaction,
                "UPDATE tokens SET revoked_at = @now WHERE token_hash = @hash AND revoked_at IS NULL",
                ("@now", now), ("@hash", tokenHash)) == 1);
    }

    /// <summary>
    /// The player of a live token: not revoked and used within the token lifetime. Each use renews the
    /// lifetime; the renewal is written at most once per renewal step, so reads stay reads.
    /// </summary>
    public async Task<string?> FindPlayerByTokenAsync(byte[] tokenHash)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long lifetimeMs = settings.TokenLifetimeMs;
        var (playerId, lastUsedAt) = database.Read(connection =>
        {
            using var command = Sql.Command(connection, null,
                "SELECT player_id, last_used_at FROM tokens WHERE token_hash = @hash AND revoked_at IS NULL AND last_used_at > @oldest",
                ("@hash", tokenHash), ("@oldest", now - lifetimeMs));
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : ((string?)null, 0L);
        });
        if (playerId is not null && now - lastUsedAt >= RenewalStepMs(lifetimeMs))
        {
            await database.WriteAsync((connection, transaction) => Sql.Execute(connection, transaction,
                "UPDATE tokens SET last_used_at = @now WHERE token_hash = @hash AND last_used_at < @now",
                ("@now", now), ("@hash", tokenHash)));
        }
        return playerId;
    }

    private static long RenewalStepMs(long lifetimeMs) => Math.Min(3_600_000, lifetimeMs / 10);

    public BraskOnlinePlayer? LoadProfile(string playerId) => database.Read(connection => ReadProfile(connection, null, playerId));

    public Task<BraskOnlinePlayer?> UpdateProfileAsync(string playerId, string? displayName, PlayerGeography geography) =>
        database.WriteAsync((connection, transaction) =>
        {
            Sql.Execute(connection, transaction,
                """
                UPDATE players SET display_name = COALESCE(@name, display_name),
                    country_code = @code, country_name = @country, region_name = @region, city_name = @city
                WHERE id = @id
                """,
                ("@name", displayName), ("@code", geography.CountryCode), ("@country", geography.CountryName),
                ("@region", geography.RegionName), ("@city", geography.CityName), ("@id", playerId));
            return ReadProfile(connection, transaction, playerId);
        });

    public Task<RegisterOutcome> RegisterAsync(string playerId, string email, string emailKey, PasswordHash password, string? displayName) =>
        database.WriteAsync((connection, transaction) =>
        {
            object? existing = Sql.Scalar(connection, transaction, "SELECT email_key FROM players WHERE id = @id", ("@id", playerId));
            if (existing is not null) return RegisterOutcome.AlreadyRegistered;
            object? owner = Sql.Scalar(connection, transaction, "SELECT id FROM players WHERE email_key = @key", ("@key", emailKey));
            if (owner is not null) return RegisterOutcome.EmailTaken;
            Sql.Execute(connection, transaction,
                """
                UPDATE players SET email = @email, email_key = @key, password_hash = @hash, password_salt = @salt,
                    password_iterations = @iterations, display_name = COALESCE(@name, display_name)
                WHERE id = @id
                """,
                ("@email", email), ("@key", emailKey), ("@hash", password.Hash), ("@salt", password.Salt),
                ("@iterations", password.Iterations), ("@name", displayName), ("@id", playerId));
            return RegisterOutcome.Registered;
        });

    public StoredCredentials? FindCredentials(string emailKey) => database.Read(connection =>
    {
        using var command = Sql.Command(connection, null,
            "SELECT id, password_hash, password_salt, password_iterations FROM players WHERE email_key = @key",
            ("@key", emailKey));
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(1)) return null;
        return new StoredCredentials(reader.GetString(0),
            new PasswordHash((byte[])reader[1], (byte[])reader[2], reader.GetInt32(3)));
    });

    public Task<CardUpgradeResult> UpgradeCardAsync(string playerId, string card) =>
        database.WriteAsync((connection, transaction) =>
        {
            int coins = Convert.ToInt32(Sql.Scalar(connection, transaction, "SELECT gold FROM players WHERE id = @id", ("@id", playerId)));
            using var command = Sql.Command(connection, transaction,
                "SELECT level, copies FROM cards WHERE player_id = @id AND kind = @kind", ("@id", playerId), ("@kind", card));
            int level, copies;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read()) return CardUpgradeResult.Refused($"card {card} is not in the collection");
                level = reader.GetInt32(0);
                copies = reader.GetInt32(1);
            }
            int coinCost = CardCatalog.UpgradeCoinCost(level);
            int copyCost = CardCatalog.UpgradeCopyCost(level);
            var missing = new List<string>();
            if (coins < coinCost) missing.Add($"{coinCost - coins} more {(coinCost - coins == 1 ? "coin" : "coins")} (costs {coinCost}, have {coins})");
            if (copies < copyCost) missing.Add($"{copyCost - copies} more {(copyCost - copies == 1 ? "copy" : "copies")} (costs {copyCost}, have {copies})");
            if (missing.Count > 0) return CardUpgradeResult.Refused("not enough resources: needs " + string.Join(" and ", missing));
            Sql.Execute(connection, transaction, "UPDATE players SET gold = gold - @cost WHERE id = @id", ("@cost", coinCost), ("@id", playerId));
            Sql.Execute(connection, transaction,
                "UPDATE cards SET level = level + 1, copies = copies - @cost WHERE player_id = @id AND kind = @kind",
                ("@cost", copyCost), ("@id", playerId), ("@kind", card));
            return CardUpgradeResult.Done(ReadProfile(connection, transaction, playerId)!);
        });

    public List<BraskLeaderboardPlayer> Leaderboard(int limit) => database.Read(connection =>
    {
        using var command = Sql.Command(connection, null,
            """
            SELECT id, display_name, level, trophies, wins, losses, draws, country_code, country_name, region_name
            FROM players ORDER BY trophies DESC, wins DESC, created_at, id LIMIT @limit
            """,
            ("@limit", limit));
        using var reader = command.ExecuteReader();
        var rows = new List<BraskLeaderboardPlayer>();
        while (reader.Read())
        {
            rows.Add(new BraskLeaderboardPlayer
            {
                id = reader.GetString(0),
                displayName = reader.GetString(1),
                level = reader.GetInt32(2),
                trophies = reader.GetInt32(3),
                wins = reader.GetInt32(4),
                losses = reader.GetInt32(5),
                draws = reader.GetInt32(6),
                countryCode = reader.GetString(7),
                countryName = reader.GetString(8),
                regionName = reader.GetString(9),
            });
        }
        return rows;
    });

    public static BraskOnlinePlayer? ReadProfile(DbConnection connection, DbTransaction? transaction, string playerId)
    {
        BraskOnlinePlayer player;
        using (var command = Sql.Command(connection, transaction, $"SELECT {ProfileColumns} FROM players WHERE id = @id", ("@id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            player = new BraskOnlinePlayer
            {
                id = reader.GetString(0),
                displayName = reader.GetString(1),
                email = Sql.Text(reader, 2),
                level = reader.GetInt32(3),
                trophies = reader.GetInt32(4),
                xp = reader.GetInt32(5),
                gold = reader.GetInt32(6),
                gems = reader.GetInt32(7),
                wins = reader.GetInt32(8),
                losses = reader.GetInt32(9),
                draws = reader.GetInt32(10),
                countryCode = reader.GetString(11),
                countryName = reader.GetString(12),
                regionName = reader.GetString(13),
                cityName = reader.GetString(14),
            };
        }
        player.cardStates = ReadCards(connection, transaction, playerId);
        return player;
    }

    private static BraskOnlineCardState[] ReadCards(DbConnection connection, DbTransaction? transaction, string playerId)
    {
        using var command = Sql.Command(connection, transaction, "SELECT kind, level, copies FROM cards WHERE player_id = @id", ("@id", playerId));
        using var reader = command.ExecuteReader();
        var cards = new List<BraskOnlineCardState>();
        while (reader.Read())
        {
            cards.Add(new BraskOnlineCardState { kind = reader.GetString(0), level = reader.GetInt32(1), copies = reader.GetInt32(2) });
        }
        var order = CardCatalog.Names;
        cards.Sort((a, b) => Order(order, a.kind).CompareTo(Order(order, b.kind)));
        return [.. cards];
    }

    private static int Order(IReadOnlyList<string> names, string? kind)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == kind) return i;
        return names.Count;
    }

    private static void InsertToken(DbConnection connection, DbTransaction transaction, string playerId, byte[] tokenHash, long now) =>
        Sql.Execute(connection, transaction,
            "INSERT INTO tokens (token_hash, player_id, created_at, last_used_at) VALUES (@hash, @id, @now, @now)",
            ("@hash", tokenHash), ("@id", playerId), ("@now", now));
}

using BraskGame.Platform;

namespace BraskGame.Server.Tests.Contract;

/// <summary>
/// Numbers the server and the game must agree on, read from both: card names and energy costs,
/// upgrade prices, the match clock and energy rules, and the rewards of a result.
/// </summary>
public sealed class SharedRulesTests
{
    private readonly ServerSettings server = new();
    private readonly BraskMatchController battle = new();

    [Fact]
    public void The_server_knows_every_card_by_the_game_name_at_the_game_energy_cost()
    {
        Assert.Equal(Enum.GetNames<UnitKind>().Order(), CardCatalog.Names.Order());
        foreach (var kind in Enum.GetValues<UnitKind>())
        {
            Assert.True(CardCatalog.TryGetCost(kind.ToString(), out int cost));
            Assert.Equal((kind, UnitStats.Create(kind).energyCost), (kind, cost));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(40)]
    public void An_upgrade_costs_the_same_coins_and_copies_on_both_sides(int level)
    {
        var collection = new BraskCardCollection();
        collection.Get(UnitKind.Tank)!.level = level;

        Assert.Equal(
            (collection.UpgradeCoinCost(UnitKind.Tank), collection.UpgradeCopyCost(UnitKind.Tank)),
            (CardCatalog.UpgradeCoinCost(level), CardCatalog.UpgradeCopyCost(level)));
    }

    [Fact]
    public void A_new_account_starts_with_the_cards_coins_and_gems_of_a_new_profile()
    {
        var card = new BraskCardCollection().Get(UnitKind.Drone)!;
        var progress = new BraskPlayerProgress();

        Assert.Equal((card.level, card.copies), (CardCatalog.StartLevel, CardCatalog.StartCopies));
        Assert.Equal((progress.coins, progress.gems), (PlayerStore.StartCoins, PlayerStore.StartGems));
    }

    [Fact]
    public void The_match_clock_and_energy_rules_are_the_battle_rules()
    {
        Assert.Equal(battle.matchDuration, (float)server.MatchSeconds);
        Assert.Equal(battle.overtimeDuration, (float)server.OvertimeSeconds);
        Assert.Equal(BraskMatchController.DoubleEnergyTime, (float)server.DoubleEnergySeconds);
        Assert.Equal(battle.playerEnergy, (float)server.StartEnergy);
        Assert.Equal(battle.maxEnergy, (float)server.MaxEnergy);
        Assert.Equal(battle.energyRegenPerSecond, (float)server.EnergyPerSecond);
        Assert.Equal(BraskMatchController.OvertimeEnergyBonus, (float)server.OvertimeEnergyBonus);
        Assert.Equal(BraskMatchController.EnergyTolerance, (float)MatchRules.EnergyTolerance);
        Assert.Equal(BraskMatchController.LocalHalfLimitZ, MatchRules.OwnHalfLimitZ);
    }

    [Fact]
    public void The_server_keeps_the_hand_the_client_shows_through_a_run_of_plays()
    {
        var client = new BraskDeck(battle.defaultDeck);
        var server = new CardHand();
        UnitKind[] plays = [UnitKind.Tank, UnitKind.Infantry, UnitKind.ArmoredVehicle, UnitKind.Sniper, UnitKind.Infantry, UnitKind.MissileStrike];

        foreach (var play in plays)
        {
            Assert.Equal(client.Hand.Select(card => card.ToString()), server.Cards);
            Assert.Equal(client.Cycle(play), server.Cycle(play.ToString()));
        }
        Assert.Equal(client.Hand.Select(card => card.ToString()), server.Cards);
        Assert.Equal(BraskDeck.HandSize, CardHand.Size);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, "Win")]
    [InlineData(MatchOutcome.RemoteWin, "Loss")]
    [InlineData(MatchOutcome.Draw, "Draw")]
    public void A_result_grants_the_same_card_copies_online_and_offline(MatchOutcome offline, string seatOutcome) =>
        Assert.Equal(BraskPrototypeBootstrap.CardCopiesFor(offline), MatchRewards.CardCopies(Enum.Parse<SeatOutcome>(seatOutcome)));

    [Fact]
    public void The_server_takes_plays_on_the_field_the_game_builds_and_splits_it_where_the_game_does()
    {
        Assert.Equal((BraskArena.HalfWidth, BraskArena.HalfLength), (MatchRules.ArenaHalfWidth, MatchRules.ArenaHalfLength));
        Assert.Equal(BraskMatchController.LocalHalfLimitZ, MatchRules.OwnHalfLimitZ);
    }

    [Fact]
    public void A_card_level_strengthens_a_card_alike_offline_and_online()
    {
        var collection = new BraskCardCollection();
        collection.Get(UnitKind.Tank)!.level = 4;
        var stats = UnitStats.Create(UnitKind.Tank);

        float offline = collection.ApplyLevel(stats).damage / stats.damage;

        Assert.Equal(BraskCards.LevelFactor(4), offline, 5);
    }

    [Fact]
    public void The_sides_the_client_reports_are_the_ones_the_server_judges()
    {
        Assert.Equal((Sides.Player1, Sides.Player2, Sides.Draw),
            (BraskOnlineClient.Player1Side, BraskOnlineClient.Player2Side, BraskOnlineClient.DrawSide));
    }

    [Fact]
    public void The_rival_wait_the_client_shows_is_the_server_reconnect_grace()
    {
        Assert.Contains($"WAITING {server.ReconnectGraceSeconds:0}s", BraskOnlineStatus.RivalDisconnected);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, "Win")]
    [InlineData(MatchOutcome.RemoteWin, "Loss")]
    [InlineData(MatchOutcome.Draw, "Draw")]
    public void A_result_books_the_same_rewards_online_and_offline(MatchOutcome offline, string seatOutcome)
    {
        var online = Enum.Parse<SeatOutcome>(seatOutcome);
        var saved = Engine.Preferences;
        Engine.Preferences = new MemoryPreferencesStore();
        try
        {
            var local = new BraskPlayerProgress { level = 2, xp = 460, coins = 10, gems = 3, trophies = 5 };
            var remote = new PlayerProgress { Level = 2, Xp = 460, Coins = 10, Gems = 3, Trophies = 5 };

            local.RegisterResult(offline);
            MatchRewards.Apply(remote, online);

            Assert.Equal(
                (local.level, local.xp, local.coins, local.gems, local.trophies, local.wins, local.losses, local.draws),
                (remote.Level, remote.Xp, remote.Coins, remote.Gems, remote.Trophies, remote.Wins, remote.Losses, remote.Draws));
        }
        finally
        {
            Engine.Preferences = saved;
        }
    }
}

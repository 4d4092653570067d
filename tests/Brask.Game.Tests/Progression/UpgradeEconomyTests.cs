namespace BraskGame.Tests.Progression;

public sealed class UpgradeEconomyTests : ProgressionStore
{
    [Theory]
    [InlineData(1, 150, 3, 1.08f)]
    [InlineData(2, 300, 4, 1.16f)]
    [InlineData(3, 450, 5, 1.24f)]
    [InlineData(4, 600, 6, 1.32f)]
    [InlineData(10, 1500, 12, 1.8f)]
    public void Each_level_costs_more_coins_and_copies_and_adds_eight_percent(int level, int coins, int copies, float nextFactor)
    {
        var collection = CollectionWithTank(level, copies);
        var player = new BraskPlayerProgress { coins = coins };

        Assert.Equal(coins, collection.UpgradeCoinCost(UnitKind.Tank));
        Assert.Equal(copies, collection.UpgradeCopyCost(UnitKind.Tank));
        Assert.True(collection.TryUpgrade(UnitKind.Tank, player));

        var tank = collection.Get(UnitKind.Tank)!;
        Assert.Equal((level + 1, 0, 0), (tank.level, tank.copies, player.coins));
        var stats = collection.ApplyLevel(UnitStats.Create(UnitKind.Tank));
        Assert.Equal(430f * nextFactor, stats.maxHealth, 2);
        Assert.Equal(64f * nextFactor, stats.damage, 2);
    }

    [Fact]
    public void A_new_player_upgrades_once_and_then_lacks_copies_for_the_second_level()
    {
        var collection = BraskCardCollection.Load();
        var player = BraskPlayerProgress.Load();

        Assert.True(collection.TryUpgrade(UnitKind.Sniper, player));
        Assert.Equal((2, 2, 350), (collection.Get(UnitKind.Sniper)!.level, collection.Get(UnitKind.Sniper)!.copies, player.coins));
        Assert.Equal(300, collection.UpgradeCoinCost(UnitKind.Sniper));
        Assert.Equal(4, collection.UpgradeCopyCost(UnitKind.Sniper));
        Assert.False(collection.TryUpgrade(UnitKind.Sniper, player));
        Assert.Equal(350, player.coins);
    }

    [Fact]
    public void A_successful_upgrade_saves_the_player_and_the_collection()
    {
        var collection = BraskCardCollection.Load();
        var player = BraskPlayerProgress.Load();

        collection.TryUpgrade(UnitKind.Drone, player);

        Assert.Equal(350, BraskPlayerProgress.Load().coins);
        Assert.Equal(2, BraskCardCollection.Load().Get(UnitKind.Drone)!.level);
        Assert.Equal(2, store.FlushCount);
    }

    [Theory]
    [InlineData(149, 3)]
    [InlineData(150, 2)]
    [InlineData(0, 0)]
    [InlineData(-500, 100)]
    public void An_upgrade_that_cannot_be_paid_is_refused_and_changes_nothing(int coins, int copies)
    {
        var collection = CollectionWithTank(1, copies);
        var player = new BraskPlayerProgress { coins = coins };

        Assert.False(collection.TryUpgrade(UnitKind.Tank, player));

        Assert.Equal((1, copies, coins), (collection.Get(UnitKind.Tank)!.level, collection.Get(UnitKind.Tank)!.copies, player.coins));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void An_upgrade_without_a_paying_player_is_refused()
    {
        var collection = BraskCardCollection.Load();

        Assert.False(collection.TryUpgrade(UnitKind.Tank, null));
        Assert.Equal(1, collection.Get(UnitKind.Tank)!.level);
    }

    [Fact]
    public void A_stored_level_too_large_for_the_cost_to_fit_is_never_affordable()
    {
        var collection = CollectionWithTank(20_000_000, int.MaxValue);
        var player = new BraskPlayerProgress { coins = int.MaxValue };

        Assert.Equal(int.MaxValue, collection.UpgradeCoinCost(UnitKind.Tank));
        Assert.False(collection.TryUpgrade(UnitKind.Tank, player));
        Assert.Equal(int.MaxValue, player.coins);
    }

    [Fact]
    public void A_stored_negative_level_costs_nothing_rather_than_paying_the_player()
    {
        var collection = CollectionWithTank(-5, 0);
        var player = new BraskPlayerProgress { coins = 10 };

        Assert.Equal(0, collection.UpgradeCoinCost(UnitKind.Tank));
        Assert.Equal(0, collection.UpgradeCopyCost(UnitKind.Tank));
        Assert.True(collection.TryUpgrade(UnitKind.Tank, player));
        Assert.Equal((10, 0), (player.coins, collection.Get(UnitKind.Tank)!.copies));
    }

    [Fact]
    public void Level_scaling_changes_only_health_and_damage()
    {
        var collection = CollectionWithTank(3, 0);
        var baseStats = UnitStats.Create(UnitKind.Tank);

        var scaled = collection.ApplyLevel(baseStats);

        Assert.Equal(498.8f, scaled.maxHealth, 2);
        Assert.Equal(74.24f, scaled.damage, 2);
        var restored = scaled;
        restored.maxHealth = baseStats.maxHealth;
        restored.damage = baseStats.damage;
        Assert.Equal(baseStats, restored);
        Assert.Equal(UnitStats.Create(UnitKind.Infantry), collection.ApplyLevel(UnitStats.Create(UnitKind.Infantry)));
    }

    [Theory]
    [InlineData(3, 8, 1)]
    [InlineData(0, 5, 0)]
    [InlineData(-2, 5, 0)]
    public void Adding_copies_saves_only_a_real_gain(int amount, int expectedCopies, int expectedFlushes)
    {
        var collection = BraskCardCollection.Load();

        collection.AddCopies(UnitKind.Helicopter, amount);

        Assert.Equal(expectedCopies, collection.Get(UnitKind.Helicopter)!.copies);
        Assert.Equal(expectedFlushes, store.FlushCount);
    }

    [Fact]
    public void Copies_stop_at_the_largest_count_instead_of_wrapping_negative()
    {
        var collection = CollectionWithTank(1, int.MaxValue - 1);

        collection.AddCopies(UnitKind.Tank, 5);

        Assert.Equal(int.MaxValue, collection.Get(UnitKind.Tank)!.copies);
    }

    [Fact]
    public void Random_copies_go_to_the_returned_card_only_and_are_saved()
    {
        var collection = BraskCardCollection.Load();

        var kind = collection.GrantRandomCopies(3);

        Assert.All(collection.cards, card => Assert.Equal(card.kind == kind ? 8 : 5, card.copies));
        Assert.Equal(8, BraskCardCollection.Load().Get(kind)!.copies);
    }

    [Fact]
    public void Random_copies_reach_every_card_of_the_collection()
    {
        var collection = BraskCardCollection.Load();

        var chosen = Enumerable.Range(0, 400).Select(_ => collection.GrantRandomCopies(1)).ToHashSet();

        Assert.Equal(Enum.GetValues<UnitKind>().ToHashSet(), chosen);
        Assert.Equal(8 * 5 + 400, collection.cards.Sum(card => card.copies));
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(-1, 8)]
    [InlineData(2, 0)]
    public void Random_copies_without_an_amount_or_without_cards_change_nothing(int amount, int cardCount)
    {
        var collection = new BraskCardCollection();
        collection.cards = collection.cards.Take(cardCount).ToArray();

        Assert.Equal(UnitKind.Infantry, collection.GrantRandomCopies(amount));

        Assert.All(collection.cards, card => Assert.Equal(5, card.copies));
        Assert.Equal(0, store.FlushCount);
    }

    private static BraskCardCollection CollectionWithTank(int level, int copies)
    {
        var collection = new BraskCardCollection();
        var tank = collection.Get(UnitKind.Tank)!;
        tank.level = level;
        tank.copies = copies;
        return collection;
    }
}

using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The local player's card levels and spare copies, stored whole under <see cref="SaveKey"/>.
/// Each holder loads its own copy; every change is saved at once and the last save wins.
/// </summary>
public sealed class BraskCardCollection
{
    public const string SaveKey = "brask.card.collection.v1";

    /// <summary>What an upgrade of a card without an entry costs: more than anyone can pay.</summary>
    private const int Unaffordable = int.MaxValue;

    public CardProgress[] cards = NewCards();

    public static BraskCardCollection Load()
    {
        var text = Engine.Preferences.GetString(SaveKey, "");
        if (!JsonFields.TryRead<BraskCardCollection>(text, out var stored, out _)) return new BraskCardCollection();
        // A JSON null inside the array is not a card; dropping it keeps every lookup safe.
        var present = stored.cards?.Where(card => card != null).ToArray();
        if (present == null || present.Length == 0) return new BraskCardCollection();
        stored.cards = present;
        return stored;
    }

    public void Save()
    {
        Engine.Preferences.SetString(SaveKey, JsonFields.Write(this));
        Engine.Preferences.Flush();
    }

    public CardProgress? Get(UnitKind kind)
    {
        if (cards == null) return null;
        foreach (var card in cards)
        {
            if (card != null && card.kind == kind) return card;
        }
        return null;
    }

    public int UpgradeCoinCost(UnitKind kind)
    {
        var card = Get(kind);
        return card == null ? Unaffordable : BraskSaturatingMath.Clamp(CoinCostOf(card));
    }

    public int UpgradeCopyCost(UnitKind kind)
    {
        var card = Get(kind);
        return card == null ? Unaffordable : BraskSaturatingMath.Clamp(CopyCostOf(card));
    }

    public void AddCopies(UnitKind kind, int amount)
    {
        var card = Get(kind);
        if (amount <= 0 || card == null) return;
        card.copies = BraskSaturatingMath.Add(card.copies, amount);
        Save();
    }

    /// <summary>Adds copies to a card chosen uniformly at random and returns its kind.</summary>
    public UnitKind GrantRandomCopies(int amount)
    {
        if (cards == null || cards.Length == 0 || amount <= 0) return UnitKind.Infantry;
        var card = cards[Engine.Random.Range(0, cards.Length)];
        if (card == null) return UnitKind.Infantry;
        card.copies = BraskSaturatingMath.Add(card.copies, amount);
        Save();
        return card.kind;
    }

    /// <summary>Takes the server's numbers for one card; the caller saves once after all cards.</summary>
    public void ApplyServerCard(UnitKind kind, int serverLevel, int serverCopies)
    {
        var card = Get(kind);
        if (card == null) return;
        card.level = Math.Max(1, serverLevel);
        card.copies = Math.Max(0, serverCopies);
    }

    /// <summary>Pays coins from <paramref name="player"/> and copies from the card for one level.</summary>
    public bool TryUpgrade(UnitKind kind, BraskPlayerProgress? player)
    {
        var card = Get(kind);
        if (card == null || player == null) return false;
        long coinCost = CoinCostOf(card);
        long copyCost = CopyCostOf(card);
        if (player.coins < coinCost || card.copies < copyCost) return false;
        player.coins -= (int)coinCost;
        card.level += 1;
        card.copies -= (int)copyCost;
        player.Save();
        Save();
        return true;
    }

    /// <summary>The stats of a spawned unit raised by this card's level: health and damage only.</summary>
    public UnitStats ApplyLevel(UnitStats baseStats)
    {
        var card = Get(baseStats.kind);
        if (card == null || card.level <= 1) return baseStats;
        float factor = BraskCards.LevelFactor(card.level);
        var scaled = baseStats;
        scaled.maxHealth *= factor;
        scaled.damage *= factor;
        return scaled;
    }

    // Levels come from storage unchecked; a cost never goes below nothing, so a bad level cannot pay the player.
    private static long CoinCostOf(CardProgress card) => BraskCards.UpgradeCoinCost(card.level);

    private static long CopyCostOf(CardProgress card) => BraskCards.UpgradeCopyCost(card.level);

    private static CardProgress[] NewCards() =>
        Enum.GetValues<UnitKind>().Select(kind => new CardProgress { kind = kind }).ToArray();
}

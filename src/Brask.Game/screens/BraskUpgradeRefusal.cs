using System.Globalization;

namespace BraskGame;

/// <summary>Why a card upgrade cannot be paid, with the amounts missing, as the deck pages show it beside the card.</summary>
public static class BraskUpgradeRefusal
{
    /// <summary>The coins and copies still missing for the next level of <paramref name="kind"/>; both 0 when it can be paid.</summary>
    public static (int Coins, int Copies) Missing(BraskCardCollection collection, BraskPlayerProgress progress, UnitKind kind)
    {
        long coins = (long)collection.UpgradeCoinCost(kind) - Math.Max(0, progress.coins);
        long copies = (long)collection.UpgradeCopyCost(kind) - Math.Max(0, collection.Get(kind)?.copies ?? 0);
        return ((int)Math.Clamp(coins, 0, int.MaxValue), (int)Math.Clamp(copies, 0, int.MaxValue));
    }

    public static bool CanPay(BraskCardCollection collection, BraskPlayerProgress progress, UnitKind kind) =>
        Missing(collection, progress, kind) == (0, 0);

    /// <summary>"Need 150 more coins", "Need 1 more card", "Need 150 more coins and 2 more cards"; none when nothing is missing.</summary>
    public static string? Describe(int coins, int copies)
    {
        string coinPart = coins > 0 ? string.Create(CultureInfo.InvariantCulture, $"{coins} more coins") : "";
        string copyPart = copies > 0 ? string.Create(CultureInfo.InvariantCulture, $"{copies} more {(copies == 1 ? "card" : "cards")}") : "";
        if (coinPart.Length == 0 && copyPart.Length == 0) return null;
        return "Need " + (coinPart.Length > 0 && copyPart.Length > 0 ? coinPart + " and " + copyPart : coinPart + copyPart);
    }

    /// <summary>The refusal for <paramref name="kind"/> as the local records see it; none when they see nothing missing.</summary>
    public static string? For(BraskCardCollection collection, BraskPlayerProgress progress, UnitKind kind)
    {
        var (coins, copies) = Missing(collection, progress, kind);
        return Describe(coins, copies);
    }
}

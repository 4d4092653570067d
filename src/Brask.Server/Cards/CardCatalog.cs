namespace BraskGame.Server;

/// <summary>The eight cards by their wire names, in collection order, with the contract's costs and prices.</summary>
internal static class CardCatalog
{
    public const int StartLevel = BraskCards.StartLevel;
    public const int StartCopies = BraskCards.StartCopies;

    public static IReadOnlyList<string> Names => BraskCards.Names;

    /// <summary>Looks a card up by its exact, case-sensitive name.</summary>
    public static bool TryGetCost(string? name, out int cost)
    {
        bool known = BraskCards.TryParse(name, out var kind);
        cost = known ? BraskCards.EnergyCost(kind) : 0;
        return known;
    }

    public static bool IsCard(string? name) => BraskCards.TryParse(name, out _);

    public static int UpgradeCoinCost(int level) => Saturate(BraskCards.UpgradeCoinCost(level));

    public static int UpgradeCopyCost(int level) => Saturate(BraskCards.UpgradeCopyCost(level));

    private static int Saturate(long value) => (int)Math.Min(int.MaxValue, value);
}

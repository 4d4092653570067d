namespace BraskGame.Server;

/// <summary>The eight cards by their wire names, in collection order, with their energy costs.</summary>
internal static class CardCatalog
{
    public const int StartLevel = 1;
    public const int StartCopies = 5;

    private static readonly (string Name, int Cost)[] Cards =
    [
        ("Infantry", 2),
        ("Sniper", 3),
        ("Tank", 5),
        ("Helicopter", 5),
        ("ArmoredVehicle", 4),
        ("Drone", 4),
        ("MissileStrike", 6),
        ("AirDefense", 4),
    ];

    public static IReadOnlyList<string> Names { get; } = Cards.Select(card => card.Name).ToArray();

    /// <summary>Looks a card up by its exact, case-sensitive name.</summary>
    public static bool TryGetCost(string? name, out int cost)
    {
        foreach (var card in Cards)
        {
            if (string.Equals(card.Name, name, StringComparison.Ordinal))
            {
                cost = card.Cost;
                return true;
            }
        }
        cost = 0;
        return false;
    }

    public static bool IsCard(string? name) => TryGetCost(name, out _);

    public static int UpgradeGoldCost(int level) => level * 150;

    public static int UpgradeCopyCost(int level) => level + 2;
}

namespace BraskGame;

/// <summary>
/// The card catalog both sides play by: every card's energy cost, the battle deck's order, the
/// starting collection and the price of an upgrade.
/// </summary>
public static class BraskCards
{
    public const int HandSize = 4;
    public const int StartLevel = 1;
    public const int StartCopies = 5;
    public const int CoinsPerLevel = 150;
    public const int ExtraCopiesPerUpgrade = 2;

    /// <summary>Health and damage added per level above the first.</summary>
    public const float BonusPerLevel = 0.08f;

    /// <summary>The cost of a kind the catalog does not know: a middling card.</summary>
    public const int UnknownCost = 3;

    private static readonly UnitKind[] deck =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike,
    ];

    private static readonly string[] names = Enum.GetNames<UnitKind>();
    private static readonly UnitKind[] kinds = Enum.GetValues<UnitKind>();

    /// <summary>The battle deck every rotation starts from: the first four in hand, then the queue.</summary>
    public static IReadOnlyList<UnitKind> Deck => deck;

    /// <summary>The card names as they travel, in collection order.</summary>
    public static IReadOnlyList<string> Names => names;

    public static int EnergyCost(UnitKind kind) => kind switch
    {
        UnitKind.Infantry => 2,
        UnitKind.Sniper => 3,
        UnitKind.Tank => 5,
        UnitKind.Helicopter => 5,
        UnitKind.ArmoredVehicle => 4,
        UnitKind.Drone => 4,
        UnitKind.MissileStrike => 6,
        UnitKind.AirDefense => 4,
        _ => UnknownCost,
    };

    /// <summary>
    /// Reads a card name as sent on the wire: exactly a member name, with its case. Numbers, padded
    /// or differently cased names and flag lists are refused.
    /// </summary>
    public static bool TryParse(string? name, out UnitKind kind)
    {
        if (!string.IsNullOrWhiteSpace(name))
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    kind = kinds[i];
                    return true;
                }
            }
        }
        kind = UnitKind.Infantry;
        return false;
    }

    /// <summary>Coins that raise a card from <paramref name="level"/>; a bad stored level never makes it pay the player.</summary>
    public static long UpgradeCoinCost(long level) => Math.Max(0L, level * CoinsPerLevel);

    /// <summary>Copies that raise a card from <paramref name="level"/>.</summary>
    public static long UpgradeCopyCost(long level) => Math.Max(0L, level + ExtraCopiesPerUpgrade);

    /// <summary>The strength factor of a card's level: 1 + 0.08 per level above 1.</summary>
    public static float LevelFactor(int level) => level <= 1 ? 1f : 1f + BonusPerLevel * (level - 1);
}

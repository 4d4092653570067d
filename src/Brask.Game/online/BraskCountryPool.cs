namespace BraskGame;

/// <summary>
/// Plausible origins for the computer opponent: a fixed list, entered at a place derived from the
/// local player's country code, so the rival differs from the player and stays the same for the same code.
/// </summary>
public static class BraskCountryPool
{
    public static readonly string[,] Countries =
    {
        { "Egypt", "EG", "Cairo", "Cairo" },
        { "Saudi Arabia", "SA", "Riyadh", "Riyadh" },
        { "United Arab Emirates", "AE", "Dubai", "Dubai" },
        { "Jordan", "JO", "Amman", "Amman" },
        { "Morocco", "MA", "Casablanca-Settat", "Casablanca" },
        { "Algeria", "DZ", "Algiers", "Algiers" },
        { "Tunisia", "TN", "Tunis", "Tunis" },
        { "Iraq", "IQ", "Baghdad", "Baghdad" },
        { "Kuwait", "KW", "Al Asimah", "Kuwait City" },
        { "Qatar", "QA", "Doha", "Doha" },
        { "Oman", "OM", "Muscat", "Muscat" },
        { "Bahrain", "BH", "Capital", "Manama" },
        { "Lebanon", "LB", "Beirut", "Beirut" },
        { "Libya", "LY", "Tripoli", "Tripoli" },
        { "Sudan", "SD", "Khartoum", "Khartoum" },
    };

    private const int NameColumn = 0;
    private const int CodeColumn = 1;
    private const int RegionColumn = 2;
    private const int CityColumn = 3;

    public static PlayerGeoIdentity CreateAiOpponent(PlayerGeoIdentity? local)
    {
        int rows = Countries.GetLength(0);
        int start = StartRow(local?.countryCode ?? "", rows);
        for (int step = 0; step < rows; step++)
        {
            int row = (start + step) % rows;
            if (local == null || !string.Equals(Countries[row, CodeColumn], local.countryCode, StringComparison.OrdinalIgnoreCase))
            {
                return IdentityOfRow(row);
            }
        }
        return new PlayerGeoIdentity { countryName = "Rival", countryCode = "AI", regionName = "Arena", cityName = "Arena" };
    }

    /// <summary>The code's hash, exactly as stored (letter case matters), in wrapping 32-bit arithmetic.</summary>
    internal static int HashOf(string code)
    {
        int hash = 17;
        unchecked
        {
            foreach (char unit in code) hash = hash * 31 + unit;
        }
        return hash;
    }

    // |hash| mod n, never negative even for the smallest hash, whose absolute value does not fit.
    private static int StartRow(string code, int rows) => (int)(Math.Abs((long)HashOf(code)) % rows);

    private static PlayerGeoIdentity IdentityOfRow(int row) => new()
    {
        countryName = Countries[row, NameColumn],
        countryCode = Countries[row, CodeColumn],
        regionName = Countries[row, RegionColumn],
        cityName = Countries[row, CityColumn],
    };
}

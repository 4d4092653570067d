namespace BraskGame.Server;

/// <summary>Cleans free text from players: no control or invisible format characters, trimmed, cut to a length.</summary>
internal static class TextFields
{
    public const int DisplayNameLength = BraskDisplayName.MaxLength;
    public const int CountryCodeLength = 8;
    public const int PlaceNameLength = 64;
    public const string DefaultDisplayName = "Commander";

    public static bool IsBlank(string? value) => string.IsNullOrWhiteSpace(value);

    /// <summary>The display name to keep, or null when the text holds none.</summary>
    public static string? DisplayNameOrNull(string? raw)
    {
        string clean = Clean(raw, DisplayNameLength);
        return clean.Length == 0 ? null : clean;
    }

    public static string DisplayNameOrDefault(string? raw) => DisplayNameOrNull(raw) ?? DefaultDisplayName;

    public static PlayerGeography Geography(ProfileRequest request) => new(
        Clean(request.countryCode, CountryCodeLength),
        Clean(request.countryName, PlaceNameLength),
        Clean(request.regionName, PlaceNameLength),
        Clean(request.cityName, PlaceNameLength));

    public static string Clean(string? raw, int maxLength) => BraskDisplayName.CleanText(raw, maxLength);

    public static bool IsVisible(System.Text.Rune rune) => BraskDisplayName.IsVisible(rune);
}

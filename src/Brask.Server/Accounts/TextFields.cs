using System.Text;

namespace BraskGame.Server;

/// <summary>Cleans free text from players: no control characters, trimmed, cut to a length.</summary>
internal static class TextFields
{
    public const int DisplayNameLength = 24;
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
        Clean(request.CountryCode, CountryCodeLength),
        Clean(request.CountryName, PlaceNameLength),
        Clean(request.RegionName, PlaceNameLength),
        Clean(request.CityName, PlaceNameLength));

    public static string Clean(string? raw, int maxLength)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var builder = new StringBuilder(Math.Min(raw.Length, maxLength * 2));
        foreach (char c in raw)
        {
            if (!char.IsControl(c)) builder.Append(c);
        }
        string text = builder.ToString().Trim();
        if (text.Length <= maxLength) return text;
        int cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut].TrimEnd();
    }
}

using System.Globalization;
using System.Text;

namespace BraskGame.Server;

/// <summary>Cleans free text from players: no control or invisible format characters, trimmed, cut to a length.</summary>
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
        foreach (var rune in raw.EnumerateRunes())
        {
            if (IsKept(rune)) builder.Append(rune.ToString());
        }
        string text = builder.ToString().Trim();
        if (text.Length <= maxLength) return text;
        int cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut].TrimEnd();
    }

    /// <summary>
    /// Drops control characters, format characters (direction overrides and isolates, zero-width
    /// spaces and joiners, tags), line and paragraph separators, and broken surrogates, which the rune
    /// enumeration reads as the replacement character.
    /// </summary>
    private static bool IsKept(Rune rune) =>
        rune != Rune.ReplacementChar && Rune.GetUnicodeCategory(rune) is not (
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);
}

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
        Clean(request.countryCode, CountryCodeLength),
        Clean(request.countryName, PlaceNameLength),
        Clean(request.regionName, PlaceNameLength),
        Clean(request.cityName, PlaceNameLength));

    public static string Clean(string? raw, int maxLength)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var builder = new StringBuilder(Math.Min(raw.Length, maxLength * 2));
        int marksOnLetter = 0;
        foreach (var rune in raw.EnumerateRunes())
        {
            if (!IsVisible(rune)) continue;
            if (!IsCombiningMark(rune)) marksOnLetter = 0;
            else if (++marksOnLetter > CombiningMarksPerLetter) continue;
            builder.Append(rune.ToString());
        }
        string text = builder.ToString().Trim();
        if (text.Length <= maxLength) return text;
        int cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut].TrimEnd();
    }

    /// <summary>
    /// Combining marks kept on one letter: enough for stacked accents (Vietnamese uses two), few enough
    /// that a name cannot pile marks over the text around it.
    /// </summary>
    public const int CombiningMarksPerLetter = 3;

    private static bool IsCombiningMark(Rune rune) => Rune.GetUnicodeCategory(rune) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>
    /// False for control characters, format characters (direction overrides and isolates, zero-width
    /// spaces and joiners, tags), line and paragraph separators, and broken surrogates, which the rune
    /// enumeration reads as the replacement character.
    /// </summary>
    public static bool IsVisible(Rune rune) =>
        rune != Rune.ReplacementChar && Rune.GetUnicodeCategory(rune) is not (
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);
}

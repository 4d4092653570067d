using System.Globalization;
using System.Text;

namespace BraskGame;

/// <summary>
/// The rules of free text from players, which the server applies and the game shows the player
/// before sending: control characters, invisible format characters (direction overrides and
/// isolates, zero-width spaces and joiners, tags), line and paragraph separators and broken
/// surrogates dropped, no more than three combining marks on one letter, then trimmed and cut to a
/// length (24 for a display name). A name with nothing left is no name.
/// </summary>
public static class BraskDisplayName
{
    public const int MaxLength = 24;

    /// <summary>
    /// Combining marks kept on one letter: enough for stacked accents (Vietnamese uses two), few enough
    /// that a name cannot pile marks over the text around it.
    /// </summary>
    public const int CombiningMarksPerLetter = 3;

    /// <summary>The name as the server stores it; empty when the text holds no name.</summary>
    public static string Clean(string? raw) => CleanText(raw, MaxLength);

    /// <summary>Any player text cleaned by these rules and cut to <paramref name="maxLength"/>, never in the middle of a surrogate pair.</summary>
    public static string CleanText(string? raw, int maxLength)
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
    /// False for control characters, format characters (direction overrides and isolates, zero-width
    /// spaces and joiners, tags), line and paragraph separators, and broken surrogates, which the rune
    /// enumeration reads as the replacement character.
    /// </summary>
    public static bool IsVisible(Rune rune) =>
        rune != Rune.ReplacementChar && Rune.GetUnicodeCategory(rune) is not (
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);

    private static bool IsCombiningMark(Rune rune) => Rune.GetUnicodeCategory(rune) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
}

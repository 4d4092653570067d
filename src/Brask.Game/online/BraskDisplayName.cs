using System.Globalization;
using System.Text;

namespace BraskGame;

/// <summary>
/// The rules of a player's display name, as the game server keeps it: control characters, invisible
/// format characters (direction overrides, zero-width spaces and joiners, tags), line and paragraph
/// separators and broken surrogates dropped, then trimmed and cut to 24 characters. A name with
/// nothing left is no name.
/// </summary>
public static class BraskDisplayName
{
    public const int MaxLength = 24;

    /// <summary>A name typed on this device that the server has not taken yet; sent at the next sign-in.</summary>
    public const string PendingKey = "brask.player.pendingName";

    public const string RulesText = "1 to 24 characters";
    public const string EmptyNameText = "A name needs " + RulesText + " (letters, digits, signs or spaces).";

    /// <summary>The name as the server would store it; empty when the text holds no name.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var builder = new StringBuilder(Math.Min(raw.Length, MaxLength * 2));
        foreach (var rune in raw.EnumerateRunes())
        {
            if (IsKept(rune)) builder.Append(rune.ToString());
        }
        string text = builder.ToString().Trim();
        if (text.Length <= MaxLength) return text;
        int cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..cut].TrimEnd();
    }

    private static bool IsKept(Rune rune) =>
        rune != Rune.ReplacementChar && Rune.GetUnicodeCategory(rune) is not (
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);
}

using System.Net.Mail;

namespace BraskGame.Server;

internal static class EmailAddresses
{
    public const int MaximumLength = 254;

    /// <summary>
    /// True for a plain address "name@domain.tld"; display-name forms, spaces and invisible characters
    /// (control and format characters such as U+200B, separators, broken surrogates) are refused, so
    /// that no address can pass for another one that looks the same.
    /// </summary>
    public static bool IsValid(string email)
    {
        if (email.Length is 0 or > MaximumLength || email.Any(char.IsWhiteSpace)) return false;
        foreach (var rune in email.EnumerateRunes())
        {
            if (!TextFields.IsVisible(rune)) return false;
        }
        if (!MailAddress.TryCreate(email, out var parsed) || parsed.Address != email) return false;
        string host = parsed.Host;
        int dot = host.LastIndexOf('.');
        return dot > 0 && dot < host.Length - 1;
    }

    /// <summary>
    /// The form under which uniqueness is checked: addresses differing only in the case of ASCII letters
    /// are the same. Other letters are kept as they are: full case folding maps some of them onto ASCII
    /// letters (U+017F long s onto S, U+0131 dotless i onto I), which would let one address stand in for another.
    /// </summary>
    public static string Key(string email) => string.Create(email.Length, email, static (key, source) =>
    {
        for (int i = 0; i < source.Length; i++) key[i] = char.IsAsciiLetterLower(source[i]) ? (char)(source[i] - 32) : source[i];
    });
}

using System.Net.Mail;

namespace BraskGame.Server;

internal static class EmailAddresses
{
    public const int MaximumLength = 254;

    /// <summary>True for a plain address "name@domain.tld"; display-name forms and spaces are refused.</summary>
    public static bool IsValid(string email)
    {
        if (email.Length is 0 or > MaximumLength || email.Any(char.IsWhiteSpace)) return false;
        if (!MailAddress.TryCreate(email, out var parsed) || parsed.Address != email) return false;
        string host = parsed.Host;
        int dot = host.LastIndexOf('.');
        return dot > 0 && dot < host.Length - 1;
    }

    /// <summary>The form under which uniqueness is checked: addresses differing only in case are the same.</summary>
    public static string Key(string email) => email.ToUpperInvariant();
}

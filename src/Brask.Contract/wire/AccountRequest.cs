namespace BraskGame;

/// <summary>Attaches an e-mail address and a password to the signed-in guest.</summary>
internal sealed class AccountRequest
{
    public string? email;
    public string? password;
    public string? displayName;
}

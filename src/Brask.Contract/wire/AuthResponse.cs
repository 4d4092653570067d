namespace BraskGame;

/// <summary>The answer of a guest sign-up or a login: the sign-in token and the player.</summary>
internal sealed class AuthResponse
{
    public string? token;
    public BraskOnlinePlayer? player;
}

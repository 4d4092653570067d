namespace BraskGame.Server;

internal sealed class AuthResponse
{
    public string Token { get; set; } = "";
    public BraskOnlinePlayer? Player { get; set; }
}

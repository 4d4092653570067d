namespace BraskGame.Server;

internal sealed class LoginRequest
{
    public string? Email { get; set; }
    public string? Password { get; set; }
}

namespace BraskGame;

internal sealed class LoginRequest
{
    public string? email;
    public string? password;
}

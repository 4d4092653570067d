namespace BraskGame.Server;

internal sealed class AccountRequest
{
    public string? Email { get; set; }
    public string? Password { get; set; }
    public string? DisplayName { get; set; }
}

namespace BraskGame;

internal sealed class GuestRequest
{
    public string? displayName;
}

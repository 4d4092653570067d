namespace BraskGame.Server;

internal sealed class GuestRequest
{
    public string? DisplayName { get; set; }
}

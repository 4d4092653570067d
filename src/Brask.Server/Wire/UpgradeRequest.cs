namespace BraskGame.Server;

internal sealed class UpgradeRequest
{
    public string? Card { get; set; }
}

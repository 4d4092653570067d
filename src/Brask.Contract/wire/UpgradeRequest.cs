namespace BraskGame;

internal sealed class UpgradeRequest
{
    public string? card;
}

namespace BraskGame;

internal sealed class UpgradeResponse
{
    public string? upgraded;
    public string? error;
    public BraskOnlinePlayer? player;
}

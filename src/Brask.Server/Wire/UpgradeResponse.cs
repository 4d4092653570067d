namespace BraskGame.Server;

internal sealed class UpgradeResponse
{
    public string Upgraded { get; set; } = "";
    public BraskOnlinePlayer? Player { get; set; }
}

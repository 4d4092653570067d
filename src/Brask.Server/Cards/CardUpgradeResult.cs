namespace BraskGame.Server;

internal sealed record CardUpgradeResult(BraskOnlinePlayer? Player, string? Error)
{
    public static CardUpgradeResult Done(BraskOnlinePlayer player) => new(player, null);

    public static CardUpgradeResult Refused(string error) => new(null, error);
}

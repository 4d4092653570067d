namespace BraskGame.Server;

internal sealed class MeResponse
{
    public BraskOnlinePlayer? Player { get; set; }
}

namespace BraskGame.Server;

internal sealed class LeaderboardResponse
{
    public List<BraskLeaderboardPlayer> Players { get; set; } = [];
}

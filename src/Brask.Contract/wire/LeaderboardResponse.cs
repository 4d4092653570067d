namespace BraskGame;

internal sealed class LeaderboardResponse
{
    public BraskLeaderboardPlayer[]? players;
}

namespace BraskGame.Server;

internal static class RankingEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/leaderboard", (PlayerStore players, ServerSettings settings) =>
            ApiResults.Ok(new LeaderboardResponse { Players = players.Leaderboard(settings.LeaderboardSize) }));
        signedIn.MapGet("/matches/history", (HttpContext context, MatchStore matches, ServerSettings settings) =>
            ApiResults.Ok(new MatchHistoryResponse { Matches = matches.History(BearerAuthFilter.PlayerId(context), settings.HistorySize) }));
    }
}

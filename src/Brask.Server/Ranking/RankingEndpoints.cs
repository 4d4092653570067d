namespace BraskGame.Server;

internal static class RankingEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/leaderboard", (PlayerStore players, ServerSettings settings) =>
            ApiResults.Ok(new LeaderboardResponse { players = players.Leaderboard(settings.LeaderboardSize).ToArray() }));
        signedIn.MapGet("/matches/history", (HttpContext context, MatchStore matches, ServerSettings settings) =>
            ApiResults.Ok(new MatchHistoryResponse { matches = matches.History(BearerAuthFilter.PlayerId(context), settings.HistorySize).ToArray() }));
    }
}

namespace BraskGame.Server;

internal static class RankingEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/leaderboard", (PlayerStore players, ServerSettings settings) =>
            ApiResults.Ok(new LeaderboardResponse { players = players.Leaderboard(settings.LeaderboardSize).ToArray() }));
        signedIn.MapGet("/matches/history", (HttpContext context, MatchStore matches, ServerSettings settings) =>
            ApiResults.Ok(new MatchHistoryResponse { matches = matches.History(BearerAuthFilter.PlayerId(context), settings.HistorySize).ToArray() }));
        // The play log of one of the player's own finished matches, to watch it again.
        signedIn.MapGet("/matches/{id}/replay", (string id, HttpContext context, MatchStore matches) =>
            matches.Replay(id, BearerAuthFilter.PlayerId(context)) is { } replay
                ? Results.Text(replay, "application/json")
                : ApiResults.Refuse(StatusCodes.Status404NotFound, "no such match of yours"));
    }
}

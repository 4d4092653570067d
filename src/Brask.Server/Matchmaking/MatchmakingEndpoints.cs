namespace BraskGame.Server;

internal static class MatchmakingEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/matchmaking/join", Join);
        signedIn.MapGet("/matchmaking/status", (HttpContext context, MatchmakingService matchmaking) =>
            ApiResults.Ok(matchmaking.Status(BearerAuthFilter.PlayerId(context))));
        signedIn.MapPost("/matchmaking/leave", Leave);
    }

    private static async Task<IResult> Join(HttpContext context, JsonBody body, PlayerStore players, MatchmakingService matchmaking)
    {
        var request = await body.ReadAsync<EmptyRequest>(context);
        if (request.Failed) return request.Refusal;
        var profile = players.LoadProfile(BearerAuthFilter.PlayerId(context));
        return profile is null ? ApiResults.Unauthorized() : ApiResults.Ok(matchmaking.Join(profile));
    }

    private static async Task<IResult> Leave(HttpContext context, JsonBody body, MatchmakingService matchmaking)
    {
        var request = await body.ReadAsync<EmptyRequest>(context);
        if (request.Failed) return request.Refusal;
        return ApiResults.Ok(matchmaking.Leave(BearerAuthFilter.PlayerId(context)));
    }
}

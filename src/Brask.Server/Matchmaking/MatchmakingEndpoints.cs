namespace BraskGame.Server;

internal static class MatchmakingEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/matchmaking/join", Join);
        signedIn.MapGet("/matchmaking/status", async (HttpContext context, IMatchmaking matchmaking) =>
            ApiResults.Ok(await matchmaking.StatusAsync(BearerAuthFilter.PlayerId(context))));
        signedIn.MapPost("/matchmaking/leave", Leave);
    }

    private static async Task<IResult> Join(HttpContext context, JsonBody body, PlayerStore players, IMatchmaking matchmaking)
    {
        var request = await body.ReadAsync<EmptyRequest>(context);
        if (request.Failed) return request.Refusal;
        var profile = players.LoadProfile(BearerAuthFilter.PlayerId(context));
        return profile is null ? ApiResults.Unauthorized() : ApiResults.Ok(await matchmaking.JoinAsync(profile));
    }

    private static async Task<IResult> Leave(HttpContext context, JsonBody body, IMatchmaking matchmaking)
    {
        var request = await body.ReadAsync<EmptyRequest>(context);
        if (request.Failed) return request.Refusal;
        return ApiResults.Ok(await matchmaking.LeaveAsync(BearerAuthFilter.PlayerId(context)));
    }
}

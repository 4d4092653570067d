namespace BraskGame.Server;

internal static class CardEndpoints
{
    public static void Map(RouteGroupBuilder signedIn) => signedIn.MapPost("/cards/upgrade", Upgrade);

    private static async Task<IResult> Upgrade(HttpContext context, JsonBody body, PlayerStore players)
    {
        var request = await body.ReadAsync<UpgradeRequest>(context);
        if (request.Failed) return request.Refusal;
        string? card = request.Value.card;
        if (!CardCatalog.IsCard(card))
            return ApiResults.Refuse(StatusCodes.Status400BadRequest, TextFields.IsBlank(card) ? "no card named" : "unknown card");
        var result = await players.UpgradeCardAsync(BearerAuthFilter.PlayerId(context), card!);
        return result.Player is null
            ? ApiResults.Refuse(StatusCodes.Status409Conflict, result.Error ?? "upgrade refused")
            : ApiResults.Ok(new UpgradeResponse { upgraded = card!, player = result.Player });
    }
}

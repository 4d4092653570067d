namespace BraskGame.Server;

internal static class ApiResults
{
    public static IResult Ok<T>(T body) => Results.Json(body, WireJson.Options);

    public static IResult Refuse(int statusCode, string error, string? reason = null) =>
        Results.Json(new WsEnvelope { error = error, reason = reason }, WireJson.Options, statusCode: statusCode);

    public static IResult Unauthorized() => Refuse(StatusCodes.Status401Unauthorized, "unauthorized", "missing, unknown or revoked token");
}

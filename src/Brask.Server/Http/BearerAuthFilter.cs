namespace BraskGame.Server;

/// <summary>Lets a request through only with a live bearer token and records whose it is.</summary>
internal sealed class BearerAuthFilter(PlayerStore players) : IEndpointFilter
{
    private const string PlayerKey = "brask.player";
    private const string TokenDigestKey = "brask.tokenDigest";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        string? token = ReadBearer(http.Request.Headers.Authorization.ToString());
        if (token is null) return ApiResults.Unauthorized();
        byte[] digest = SignInTokens.Digest(token);
        string? playerId = await players.FindPlayerByTokenAsync(digest);
        if (playerId is null) return ApiResults.Unauthorized();
        http.Items[PlayerKey] = playerId;
        http.Items[TokenDigestKey] = digest;
        return await next(context);
    }

    public static string PlayerId(HttpContext context) =>
        context.Items[PlayerKey] as string ?? throw new InvalidOperationException("The endpoint is not behind the bearer filter.");

    public static byte[] TokenDigest(HttpContext context) =>
        context.Items[TokenDigestKey] as byte[] ?? throw new InvalidOperationException("The endpoint is not behind the bearer filter.");

    public static string? ReadBearer(string header)
    {
        const string Scheme = "Bearer ";
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[Scheme.Length..].Trim();
        return token.Length is 0 or > SignInTokens.MaximumLength ? null : token;
    }
}

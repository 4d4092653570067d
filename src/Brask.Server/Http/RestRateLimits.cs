using System.Threading.RateLimiting;

namespace BraskGame.Server;

/// <summary>
/// Requests that carry a bearer token are held to a rate per token and a rate per client address (an
/// IPv6 client by its /64), so one token, or one address with many tokens, cannot take the server's
/// time from the others. The game itself sends about one request a second while it searches for a
/// match, and a few at once when a menu page opens. The socket is held by its own budget instead.
/// </summary>
internal static class RestRateLimits
{
    /// <summary>Bursts of this many seconds' worth of requests pass at once.</summary>
    public const int BurstSeconds = 3;

    private static readonly TimeSpan Replenishment = TimeSpan.FromMilliseconds(100);

    public static PartitionedRateLimiter<HttpContext> Create(ServerSettings settings) => PartitionedRateLimiter.CreateChained(
        PartitionedRateLimiter.Create<HttpContext, string>(context => IsLimited(context)
            ? RateLimitPartition.GetTokenBucketLimiter(ClientAddresses.RateLimitKey(context.Connection.RemoteIpAddress), _ => Bucket(settings.AddressRequestsPerSecond))
            : RateLimitPartition.GetNoLimiter("")),
        PartitionedRateLimiter.Create<HttpContext, string>(context => IsLimited(context) && BearerAuthFilter.ReadBearer(context.Request.Headers.Authorization.ToString()) is { } token
            ? RateLimitPartition.GetTokenBucketLimiter(Convert.ToBase64String(SignInTokens.Digest(token)), _ => Bucket(settings.TokenRequestsPerSecond))
            : RateLimitPartition.GetNoLimiter("")));

    /// <summary>Whole seconds to wait before the next request may pass, at least 1.</summary>
    public static int RetryAfterSeconds(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;

    /// <summary>Refuses a request over a rate, telling the client when to try again.</summary>
    public static Task RefuseAsync(HttpContext context, int retryAfterSeconds)
    {
        context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return RefuseAsync(context, "too many requests; slow down");
    }

    public static Task RefuseAsync(HttpContext context, string error)
    {
        // The game never meets the limit; a client that does must connect again, and whatever it
        // queued on this connection is dropped unanswered.
        context.Response.Headers.Connection = "close";
        return ApiResults.Refuse(StatusCodes.Status429TooManyRequests, error).ExecuteAsync(context);
    }

    public static bool IsLimited(HttpContext context) =>
        context.Request.Headers.Authorization.Count > 0 && context.Request.Path.StartsWithSegments("/api");

    private static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = perSecond * BurstSeconds,
        TokensPerPeriod = Math.Max(1, (int)Math.Ceiling(perSecond * Replenishment.TotalSeconds)),
        ReplenishmentPeriod = Replenishment,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

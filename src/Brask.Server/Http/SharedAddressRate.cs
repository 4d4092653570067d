using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// On a cluster, holds every client address to its request rate across all the nodes: the same token bucket
/// as each node's own (<see cref="RestRateLimits"/>), kept in Redis, so that a client spreading its requests
/// over the nodes still gets its rate once. A request the node's own bucket refused never gets here; while
/// Redis is out of reach the node's own bucket alone holds.
/// </summary>
internal sealed class SharedAddressRate(ClusterRedis redis, ServerSettings settings, TimeProvider clock) : IMiddleware
{
    /// <summary>Takes a token from KEYS[1]; ARGV: tokens a second, bucket size, now in ms. Returns 0, or the ms until a token is there.</summary>
    private const string TakeScript = """
        local rate, size, now = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local state = redis.call('HMGET', KEYS[1], 'tokens', 'at')
        local tokens, at = tonumber(state[1]) or size, tonumber(state[2]) or now
        if now > at then
          tokens = math.min(size, tokens + (now - at) * rate / 1000)
          at = now
        end
        if tokens < 1 then return math.ceil((1 - tokens) * 1000 / rate) end
        redis.call('HSET', KEYS[1], 'tokens', tokens - 1, 'at', at)
        redis.call('PEXPIRE', KEYS[1], math.ceil(size * 1000 / rate) + 1000)
        return 0
        """;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (RestRateLimits.IsLimited(context) && await WaitMsAsync(context) is long wait and > 0)
        {
            await RestRateLimits.RefuseAsync(context, (int)Math.Max(1, Math.Ceiling(wait / 1000.0)));
            return;
        }
        await next(context);
    }

    private Task<long> WaitMsAsync(HttpContext context)
    {
        RedisKey key = redis.KeyPrefix + "requests:" + ClientAddresses.RateLimitKey(context.Connection.RemoteIpAddress);
        int perSecond = settings.AddressRequestsPerSecond;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return redis.TryAsync(async database => (long)await database.ScriptEvaluateAsync(TakeScript, [key],
            [perSecond, perSecond * RestRateLimits.BurstSeconds, now]), fallback: 0L);
    }
}

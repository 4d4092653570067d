using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// Sign-in attempts per client address and minute, counted in the cluster's Redis, so that the limit holds for
/// the whole cluster and a client cannot multiply it by spreading its attempts over the nodes.
/// </summary>
internal sealed class SharedSignInCounter(ClusterRedis redis, ServerSettings settings, TimeProvider clock)
{
    /// <summary>
    /// Counts one attempt; the seconds until the next window when the address is over the limit, else null. When
    /// Redis cannot be reached, each node's own limit still holds and the attempt is let through.
    /// </summary>
    public Task<int?> RefusalAsync(string addressKey)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        long minute = now / 60;
        return redis.TryAsync<int?>(async database =>
        {
            RedisKey key = $"{redis.KeyPrefix}sign-in:{addressKey}:{minute}";
            long count = await database.StringIncrementAsync(key);
            if (count == 1) await database.KeyExpireAsync(key, TimeSpan.FromMinutes(2));
            return count > settings.AuthRequestsPerMinute ? (int)((minute + 1) * 60 - now) : null;
        }, fallback: null);
    }
}

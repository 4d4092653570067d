using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// Sign-in attempts per client address and minute, counted in the cluster's Redis, so that the limit holds for
/// the whole cluster and a client cannot multiply it by spreading its attempts over the nodes.
/// </summary>
internal sealed class SharedSignInCounter(ServerSettings settings, TimeProvider clock, ILogger<SharedSignInCounter> log) : IAsyncDisposable
{
    private readonly Lazy<Task<ConnectionMultiplexer>> redis = new(() => Connect(settings));
    private readonly LogThrottle failureLog = new(TimeSpan.FromSeconds(10), clock);

    /// <summary>
    /// Counts one attempt; the seconds until the next window when the address is over the limit, else null. When
    /// Redis cannot be reached, each node's own limit still holds and the attempt is let through.
    /// </summary>
    public async Task<int?> RefusalAsync(string addressKey)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        long minute = now / 60;
        try
        {
            var database = (await redis.Value).GetDatabase();
            RedisKey key = $"brask:{settings.ClusterId}:sign-in:{addressKey}:{minute}";
            long count = await database.StringIncrementAsync(key);
            if (count == 1) await database.KeyExpireAsync(key, TimeSpan.FromMinutes(2));
            return count > settings.AuthRequestsPerMinute ? (int)((minute + 1) * 60 - now) : null;
        }
        catch (Exception failure) when (failure is RedisException or TimeoutException)
        {
            if (failureLog.TryLog(out long heldBack))
                log.LogWarning(failure, "The shared sign-in count is out of reach; each node's own limit applies ({HeldBack} more not logged)", heldBack);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (redis.IsValueCreated && redis.Value.IsCompletedSuccessfully) await redis.Value.Result.DisposeAsync();
    }

    private static Task<ConnectionMultiplexer> Connect(ServerSettings settings)
    {
        var options = ConfigurationOptions.Parse(settings.RedisConfiguration);
        options.AbortOnConnectFail = false;
        return ConnectionMultiplexer.ConnectAsync(options);
    }
}

using Microsoft.AspNetCore.Connections;
using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// Holds each client address to its share of connections across the whole cluster, so that a client cannot
/// multiply it by spreading its connections over the nodes. Every node keeps its own open connections per
/// address in a hash of its own in Redis, written as they change (without waiting), and stamps itself alive
/// every second; a new connection is admitted when this node's count and the other live nodes' counts stay
/// within the share. A node that dies stops stamping, and its counts stop counting a few seconds later, so
/// nothing leaks. While Redis is out of reach each node holds the share on its own.
/// </summary>
internal sealed class SharedAddressShares(ClusterRedis redis, AddressShares shares, TimeProvider clock, ILogger<SharedAddressShares> log) : BackgroundService
{
    private static readonly TimeSpan StampEvery = TimeSpan.FromSeconds(1);
    /// <summary>A node not stamped for this long is taken for dead: its connections no longer count.</summary>
    private static readonly TimeSpan NodeExpiry = TimeSpan.FromSeconds(5);

    /// <summary>The other live nodes' connections of one address: KEYS[1] the nodes, ARGV the address, the oldest live stamp, the counts' key prefix, this node.</summary>
    private const string OthersScript = """
        local sum = 0
        for _, node in ipairs(redis.call('ZRANGEBYSCORE', KEYS[1], ARGV[2], '+inf')) do
          if node ~= ARGV[4] then
            sum = sum + (tonumber(redis.call('HGET', ARGV[3] .. node, ARGV[1])) or 0)
          end
        end
        return sum
        """;

    private readonly string node = Guid.NewGuid().ToString("N");
    private readonly RedisKey nodesKey = redis.KeyPrefix + "connection-nodes";
    private string CountsPrefix => redis.KeyPrefix + "connections:";
    private RedisKey CountsKey => CountsPrefix + node;

    /// <summary>
    /// Whether a connection of <paramref name="client"/>, already counted on this node, stays within the
    /// client's share across the cluster. Waits for Redis once per connection (never in the accept loop);
    /// true when Redis is out of reach.
    /// </summary>
    public async Task<bool> AdmitsAsync(string client)
    {
        long oldestLive = clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)NodeExpiry.TotalMilliseconds;
        long others = await redis.TryAsync(async database => (long)await database.ScriptEvaluateAsync(OthersScript,
            [nodesKey], [client, oldestLive, CountsPrefix, node]), fallback: 0L);
        if (others == 0) return true;
        bool admitted = shares.CountOf(client) + others <= shares.PerAddress;
        if (!admitted) shares.NoteRefused(client);
        return admitted;
    }

    /// <summary>Kestrel's first step for every connection: one over its client's share across the cluster is closed before it is read.</summary>
    public async Task GateAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (connection is BudgetedConnection { Client: string client } && !await AdmitsAsync(client))
        {
            connection.Abort(new ConnectionAbortedException("over the client's share across the cluster"));
            return;
        }
        await next(connection);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        shares.Observe(Publish);
        bool rewrite = true;
        using var timer = new PeriodicTimer(StampEvery, clock);
        try
        {
            do
            {
                rewrite |= redis.TakeRecovery();
                if (rewrite) rewrite = !await RewriteAsync();
                if (!await StampAsync()) rewrite = true;
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException)
        {
            // Stopping: this node's connections no longer count.
        }
        await redis.TryAsync(async database =>
        {
            await database.SortedSetRemoveAsync(nodesKey, node);
            return await database.KeyDeleteAsync(CountsKey);
        }, fallback: false);
    }

    /// <summary>Called under the shares' lock, so the writes leave in the order of the changes.</summary>
    private void Publish(string client, int count) =>
        redis.Send(database => count > 0 ? database.HashSetAsync(CountsKey, client, count) : database.HashDeleteAsync(CountsKey, client));

    /// <summary>
    /// Writes this node's whole table again: at start, and after an outage or a Redis restart lost the writes.
    /// A change made while the table is copied may be overwritten by the copy until that address changes again.
    /// </summary>
    private Task<bool> RewriteAsync()
    {
        var counts = shares.Counts();
        return redis.TryAsync(async database =>
        {
            var transaction = database.CreateTransaction();
            _ = transaction.KeyDeleteAsync(CountsKey);
            if (counts.Count > 0)
            {
                _ = transaction.HashSetAsync(CountsKey, [.. counts.Select(pair => new HashEntry(pair.Key, pair.Value))]);
                _ = transaction.KeyExpireAsync(CountsKey, NodeExpiry * 2);
            }
            return await transaction.ExecuteAsync();
        }, fallback: false);
    }

    /// <summary>Marks this node alive and forgets nodes that stopped stamping; false when the counts must be written again.</summary>
    private Task<bool> StampAsync()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long oldestLive = now - (long)NodeExpiry.TotalMilliseconds;
        return redis.TryAsync(async database =>
        {
            await database.SortedSetAddAsync(nodesKey, node, now);
            bool kept = await database.KeyExpireAsync(CountsKey, NodeExpiry * 2) || shares.Counts().Count == 0;
            var dead = await database.SortedSetRangeByScoreAsync(nodesKey, double.NegativeInfinity, oldestLive, Exclude.Stop);
            if (dead.Length > 0)
            {
                log.LogInformation("{Count} node(s) stopped stamping; their connections no longer count against the addresses' shares", dead.Length);
                await database.KeyDeleteAsync([.. dead.Select(gone => (RedisKey)(CountsPrefix + gone))]);
                await database.SortedSetRemoveAsync(nodesKey, dead);
            }
            return kept;
        }, fallback: false);
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace BraskGame.Server.Tests;

/// <summary>When the cluster's Redis is out of reach, the shared limits step aside for each node's own, without waiting.</summary>
public sealed class SharedLimitOutageTests
{
    [Fact]
    public async Task With_redis_out_of_reach_requests_pass_on_the_node_limits_at_once_and_the_outage_is_logged_once()
    {
        var log = new CapturedLog();
        using var logs = LoggerFactory.Create(builder => builder.AddProvider(log));
        var settings = new ServerSettings { RedisConfiguration = $"127.0.0.1:{UnusedPort()},connectTimeout=300", AuthRequestsPerMinute = 1 };
        await using var redis = new ClusterRedis(settings, logs.CreateLogger<ClusterRedis>());
        var signIns = new SharedSignInCounter(redis, settings, TimeProvider.System);

        var watch = Stopwatch.StartNew();
        var refusals = new List<int?>();
        while (watch.Elapsed < TimeSpan.FromSeconds(1.5)) refusals.Add(await signIns.RefusalAsync("203.0.113.9"));

        Assert.All(refusals, refusal => Assert.Null(refusal));
        // Each call is skipped at once; waiting on a Redis that is down would have allowed a handful at most.
        Assert.True(refusals.Count > 100, $"{refusals.Count} calls in 1.5 s");
        Assert.Single(log.Lines, line => line.Contains("out of reach", StringComparison.Ordinal));
    }

    private static int UnusedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

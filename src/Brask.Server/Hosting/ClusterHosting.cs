using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Orleans.Configuration;
using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// Makes the server a node of a cluster: an Orleans silo in the same process, its membership kept in Redis.
/// Failure detection is tuned so that a node that dies is declared dead within about a second (a node that
/// freezes within about ten), well inside the players' reconnect grace, after which its matches move on.
/// </summary>
internal static class ClusterHosting
{
    public const string ServiceId = "brask";

    public static void AddSilo(WebApplicationBuilder builder, ServerSettings settings)
    {
        var redis = ConfigurationOptions.Parse(settings.RedisConfiguration);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(cluster =>
            {
                cluster.ClusterId = settings.ClusterId;
                cluster.ServiceId = ServiceId;
            });
            silo.UseRedisClustering(membership => membership.ConfigurationOptions = redis);
            int port = settings.ClusterPort == 0 ? FreePort() : settings.ClusterPort;
            // No gateway: nothing outside the cluster talks to the silo; players reach it through HTTP.
            if (string.IsNullOrWhiteSpace(settings.ClusterAddress)) silo.ConfigureEndpoints(port, gatewayPort: 0, AddressFamily.InterNetwork, listenOnAnyHostAddress: true);
            else silo.ConfigureEndpoints(IPAddress.Parse(settings.ClusterAddress), port, gatewayPort: 0, listenOnAnyHostAddress: false);
            silo.Configure<ClusterMembershipOptions>(membership =>
            {
                membership.ProbeTimeout = TimeSpan.FromSeconds(1);
                membership.NumMissedProbesLimit = 2;
                membership.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(2);
                membership.NumMissedTableIAmAliveLimit = 3;
                membership.DefunctSiloExpiration = TimeSpan.FromHours(1);
            });
            silo.Configure<SiloMessagingOptions>(messaging => messaging.ResponseTimeout = TimeSpan.FromSeconds(5));
        });
    }

    /// <summary>The cluster's side of matchmaking and the match channel, in place of the single node's.</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<LiveMatchStore>();
        services.AddSingleton<QueueStore>();
        services.AddSingleton<ClusterRedis>();
        services.AddSingleton<SharedSignInCounter>();
        services.AddSingleton<SharedAddressRate>();
        services.AddSingleton<SharedAddressShares>();
        services.AddHostedService(provider => provider.GetRequiredService<SharedAddressShares>());
        services.AddSingleton<IMatchmaking, ClusterMatchmaking>();
        services.AddSingleton<ClusterMatchChannel>();
        services.AddSingleton<IMatchChannel>(provider => provider.GetRequiredService<ClusterMatchChannel>());
        services.AddHostedService<ClusterWatch>();
    }

    /// <summary>Every connection a node accepts first passes its client's share across the cluster.</summary>
    public static void GateConnections(ListenOptions listen) => listen.Use(next =>
    {
        var shares = listen.ApplicationServices.GetRequiredService<SharedAddressShares>();
        return connection => shares.GateAsync(connection, next);
    });

    /// <summary>A port that was free a moment ago; for tests and for several nodes on one host.</summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

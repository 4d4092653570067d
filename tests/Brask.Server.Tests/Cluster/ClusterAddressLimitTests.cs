using System.Net;
using System.Net.Sockets;

namespace BraskGame.Server.Tests;

/// <summary>A client address that spreads over the nodes of a cluster gets its connection share and request rate once.</summary>
public sealed class ClusterAddressLimitTests
{
    private const int Share = 6;
    private static readonly IPAddress Spreader = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Neighbour = IPAddress.Parse("127.0.0.3");

    [Fact]
    public async Task Connections_spread_over_the_nodes_share_the_address_cap_and_a_lost_node_stops_counting()
    {
        await using var cluster = await TestCluster.StartAsync(2, $"--Brask:MaxConnectionsPerAddress={Share}",
            // The held connections send nothing; they must outlive the test.
            "--Brask:RequestHeadersTimeoutSeconds=120", "--Brask:IdleConnectionSeconds=120");
        var (alpha, bravo) = (cluster.Nodes[0].BaseUri, cluster.Nodes[1].BaseUri);
        var opened = new List<TcpClient>();
        try
        {
            // Half the share through each node, then one more through each: both are over the share of the cluster.
            var held = new List<TcpClient>();
            foreach (var node in new[] { alpha, bravo, alpha, bravo, alpha, bravo })
                held.Add(await HeldAsync(opened, Spreader, node));
            Assert.All(held, client => Assert.True(client.Connected));
            Assert.Equal((false, false), (await IsHeldAsync(opened, Spreader, alpha), await IsHeldAsync(opened, Spreader, bravo)));
            Assert.Equal((true, true), (await IsHeldAsync(opened, Neighbour, alpha), await IsHeldAsync(opened, Neighbour, bravo)));

            // A connection closed on one node makes room on the other.
            held[0].Dispose();
            Assert.True(await EventuallyHeldAsync(opened, Spreader, bravo, TimeSpan.FromSeconds(5)));

            // The lost node's connections stop counting a few seconds after its death.
            cluster.Nodes[0].Kill();
            for (int i = 0; i < 2; i++) Assert.True(await EventuallyHeldAsync(opened, Spreader, bravo, TimeSpan.FromSeconds(15)));
        }
        finally
        {
            foreach (var client in opened) client.Dispose();
        }
    }

    [Fact]
    public async Task Requests_spread_over_the_nodes_get_the_address_rate_once()
    {
        // The flood opens many connections at once: they are held to the rate, not to the connection share.
        await using var cluster = await TestCluster.StartAsync(2, "--Brask:AddressRequestsPerSecond=5", "--Brask:TokenRequestsPerSecond=1000", "--Brask:MaxConnectionsPerAddress=1000");
        var guests = new List<Guest>();
        using (var signUp = TestCluster.Api(cluster.Nodes[0]))
        {
            for (int i = 0; i < 10; i++) guests.Add(await signUp.GuestAsync($"Spread{i}"));
        }
        using var alpha = new HttpClient { BaseAddress = cluster.Nodes[0].BaseUri };
        using var bravo = new HttpClient { BaseAddress = cluster.Nodes[1].BaseUri };

        var answers = await Task.WhenAll(Enumerable.Range(0, 80).Select(i =>
            RestRateLimitTests.LeaderboardAsync(i % 2 == 0 ? alpha : bravo, guests[i % guests.Count].Token)));

        // Three seconds' worth pass at once and a few more are replenished while the flood runs: about 15 to 25
        // for the cluster, where each node on its own would let 15 or more through.
        Assert.InRange(answers.Count(answer => answer.Status == HttpStatusCode.OK), 15, 25);
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK),
            answer => Assert.Equal((HttpStatusCode.TooManyRequests, "too many requests; slow down", true), (answer.Status, answer.Error, answer.RetryAfter >= 1)));
        foreach (var node in cluster.Nodes)
        {
            using var elsewhere = LoopbackClients.HttpFrom(Neighbour, node.BaseUri);
            Assert.Equal(HttpStatusCode.OK, (await RestRateLimitTests.LeaderboardAsync(elsewhere, guests[0].Token)).Status);
        }
    }

    private static async Task<TcpClient> HeldAsync(List<TcpClient> opened, IPAddress from, Uri node)
    {
        var client = await LoopbackClients.ConnectFromAsync(from, node);
        opened.Add(client);
        Assert.False(await LoopbackClients.IsClosedByServerAsync(client));
        return client;
    }

    private static async Task<bool> IsHeldAsync(List<TcpClient> opened, IPAddress from, Uri node)
    {
        var client = await LoopbackClients.ConnectFromAsync(from, node);
        opened.Add(client);
        return !await LoopbackClients.IsClosedByServerAsync(client);
    }

    /// <summary>Connects again and again until the node keeps a connection open, or the time is up.</summary>
    private static async Task<bool> EventuallyHeldAsync(List<TcpClient> opened, IPAddress from, Uri node, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (await IsHeldAsync(opened, from, node)) return true;
            await Task.Delay(200);
        }
        return false;
    }
}

using System.Net;

namespace BraskGame.Server.Tests;

public sealed class ClusterSignInLimitTests
{
    [Fact]
    public async Task Sign_in_attempts_spread_over_the_nodes_share_one_limit()
    {
        await using var cluster = await TestCluster.StartAsync(2, "--Brask:AuthRequestsPerMinute=4");
        using var alpha = TestCluster.Api(cluster.Nodes[0]);
        using var bravo = TestCluster.Api(cluster.Nodes[1]);

        // Within one minute: two attempts through each node fill the limit of four for the whole cluster.
        var statuses = new List<HttpStatusCode>();
        foreach (var api in new[] { alpha, bravo, alpha, bravo, alpha, bravo })
            statuses.Add((await api.PostAsync("/auth/guest", new { displayName = "Spread" })).Status);

        // A minute boundary between the attempts lets one more through.
        Assert.InRange(statuses.Count(status => status == HttpStatusCode.OK), 4, 5);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        var refused = await bravo.PostAsync("/auth/login", new { email = "nobody@example.com", password = "long enough" });
        Assert.Equal((HttpStatusCode.TooManyRequests, "too many sign-in attempts; try again later"), (refused.Status, refused.Error));
    }
}

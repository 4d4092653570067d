namespace BraskGame.Server.Tests;

/// <summary>
/// Server nodes as processes of their own, forming one cluster: membership in the private Redis that
/// ./test.sh starts (BRASK_TEST_REDIS), the store in a PostgreSQL database of this cluster's own.
/// </summary>
internal sealed class TestCluster : IAsyncDisposable
{
    public const string RedisVariable = "BRASK_TEST_REDIS";

    private readonly PostgresTestDatabase database;
    private readonly string clusterId = "test-" + Guid.NewGuid().ToString("N");
    private readonly string[] settings;
    private readonly List<ServerProcess> nodes = [];

    private TestCluster(PostgresTestDatabase database, string[] settings)
    {
        this.database = database;
        this.settings = settings;
    }

    public IReadOnlyList<ServerProcess> Nodes => nodes;

    public static async Task<TestCluster> StartAsync(int nodeCount, params string[] settings)
    {
        if (Environment.GetEnvironmentVariable(RedisVariable) is not { Length: > 0 })
            throw new InvalidOperationException($"{RedisVariable} is not set: run the tests with ./test.sh, which starts a private Redis for them.");
        var cluster = new TestCluster(await PostgresTestDatabase.CreateAsync(), settings);
        try
        {
            // The first node creates the schema; the others start together.
            await cluster.AddNodeAsync();
            await Task.WhenAll(Enumerable.Range(1, nodeCount - 1).Select(_ => cluster.AddNodeAsync()));
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public async Task<ServerProcess> AddNodeAsync()
    {
        var node = await ServerProcess.StartAsync(4096,
        [
            $"--Brask:PostgresConnectionString={database.ConnectionString}",
            $"--Brask:RedisConfiguration={Environment.GetEnvironmentVariable(RedisVariable)}",
            $"--Brask:ClusterId={clusterId}",
            "--Brask:ClusterPort=0",
            "--Brask:ClusterAddress=127.0.0.1",
            "--Brask:StartDelaySeconds=0.4",
            // The tests' clients report results without playing a battle.
            "--Brask:ResultsByReplay=false",
            "--Brask:SocketMessagesPerSecond=1000",
            "--Logging:LogLevel:Orleans=Warning",
            .. settings,
        ]);
        lock (nodes) nodes.Add(node);
        return node;
    }

    public static ApiClient Api(ServerProcess node) => new(new HttpClient { BaseAddress = node.BaseUri });

    /// <summary>The node whose log says it runs the match (the log reaches the test a moment after it is written).</summary>
    public Task<ServerProcess> NodeRunningAsync(string matchId) => NodeSayingAsync($"Match {matchId} runs on this node");

    /// <summary>The node whose log says it runs the matchmaker.</summary>
    public Task<ServerProcess> NodeRunningMatchmakerAsync() => NodeSayingAsync("The matchmaker runs on this node");

    private async Task<ServerProcess> NodeSayingAsync(string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var saying = nodes.Where(node => !node.HasExited && node.Output.Any(line => line.Contains(text))).ToList();
            if (saying.Count == 1) return saying[0];
            if (DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"{saying.Count} nodes said \"{text}\"; they said:\n" + string.Join("\n", nodes.SelectMany(node => node.Output.TakeLast(20))));
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in nodes) await node.DisposeAsync();
        await database.DisposeAsync();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BraskGame.Server;
using Npgsql;

namespace BraskGame.Bench;

/// <summary>
/// Server nodes of one cluster for the benchmark, each a process of its own (optionally pinned to processors of
/// its own), sharing a fresh PostgreSQL database and a Redis for membership; all removed again afterwards.
/// </summary>
internal sealed class BenchCluster : IAsyncDisposable
{
    private readonly List<(Process Process, ConcurrentQueue<string> Output)> processes = [];
    private readonly string adminConnection;
    private readonly string databaseName;
    private readonly ServerBenchOptions options;

    private BenchCluster(ServerBenchOptions options, string databaseName)
    {
        this.options = options;
        adminConnection = options.Postgres;
        this.databaseName = databaseName;
        ConnectionString = new NpgsqlConnectionStringBuilder(options.Postgres) { Database = databaseName }.ConnectionString;
        Database = new PostgresDatabase(ConnectionString);
    }

    public string ConnectionString { get; }
    public PostgresDatabase Database { get; }
    public List<Uri> Nodes { get; } = [];

    public static async Task<BenchCluster> StartAsync(ServerBenchOptions options, string[] settings)
    {
        // Made here from hex digits only, so it is safe as an identifier.
        string name = "brask_bench_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(options.Postgres))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var cluster = new BenchCluster(options, name);
        try
        {
            string clusterId = "bench-" + Guid.NewGuid().ToString("N");
            for (int node = 0; node < options.Nodes; node++) cluster.Nodes.Add(await cluster.StartNodeAsync(node, clusterId, settings));
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public IEnumerable<string> Describe()
    {
        for (int node = 0; node < Nodes.Count; node++)
            yield return $"node {node}: {Nodes[node]}, {(options.NodeCpus > 0 ? $"processors {CpuList(node)}" : "any processor")}, server garbage collector";
    }

    public int LiveMatches() => Database.Read(connection => Convert.ToInt32(Sql.Scalar(connection, null, "SELECT count(*) FROM live_matches")));

    public IEnumerable<double> ResidentMegabytes() => processes.Select(node => ResidentMegabytes(node.Process.Id));

    public async ValueTask DisposeAsync()
    {
        foreach (var (process, _) in processes)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            process.Dispose();
        }
        Database.Dispose();
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(adminConnection);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {databaseName} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }

    private async Task<Uri> StartNodeAsync(int node, string clusterId, string[] settings)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DOTNET_gcServer"] = "1";
        start.ArgumentList.Add("-c");
        string pin = options.NodeCpus > 0 ? $"taskset -c {CpuList(node)} " : "";
        start.ArgumentList.Add($"ulimit -n \"$(ulimit -Hn)\" && exec {pin}dotnet \"$0\" \"$@\"");
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        string[] arguments =
        [
            "--Brask:ListenUrl=http://127.0.0.1:0",
            $"--Brask:PostgresConnectionString={ConnectionString}",
            $"--Brask:RedisConfiguration={options.Redis}",
            $"--Brask:ClusterId={clusterId}",
            "--Brask:ClusterPort=0",
            "--Brask:ClusterAddress=127.0.0.1",
            .. settings,
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
        ];
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        var output = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"node {node}: {line.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        processes.Add((process, output));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            string? listening = output.FirstOrDefault(line => line.Contains("Now listening on: "));
            if (listening is not null) return new Uri(listening[(listening.IndexOf("Now listening on: ", StringComparison.Ordinal) + 18)..].Trim());
            await Task.Delay(50);
        }
        throw new InvalidOperationException($"node {node} did not start:\n{string.Join("\n", output)}");
    }

    private string CpuList(int node) =>
        string.Create(CultureInfo.InvariantCulture, $"{node * options.NodeCpus}-{node * options.NodeCpus + options.NodeCpus - 1}");

    private static double ResidentMegabytes(int processId)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{processId}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            // The node has exited.
        }
        return 0;
    }
}

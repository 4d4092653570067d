using System.Globalization;
using System.Text.Json;

namespace BraskGame.Bench;

/// <summary>
/// The "server-clients" role: runs the players listed in a file ("id token server" a line) against their
/// servers, and writes what it
/// measured to a result file. Lines: it writes "ready" once every player is greeted, reads
/// "go STOP_AT_MS", and writes "done" when the result file is complete.
/// </summary>
internal static class ClientProcessMain
{
    public static int Run(string[] args)
    {
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i += 2) values[args[i]] = args[i + 1];
        var accounts = File.ReadAllLines(values["--players"])
            .Select(line => line.Split(' '))
            .Select(fields => (fields[0], fields[1], new Uri(fields[2])))
            .ToList();
        int intervalMs = int.Parse(values["--interval-ms"], CultureInfo.InvariantCulture);
        int seed = int.Parse(values["--seed"], CultureInfo.InvariantCulture);
        return RunAsync(accounts, intervalMs, seed, values["--result"]).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(List<(string, string, Uri)> accounts, int intervalMs, int seed, string resultPath)
    {
        using var pauses = new ProcessPauses($"clients {seed / 1_000_000}");
        var clients = new BenchClients(accounts, intervalMs, seed);
        await clients.ConnectAsync();
        BenchHeap.Settle();
        Console.WriteLine("ready");
        string go = Console.ReadLine() ?? "";
        if (!go.StartsWith("go ", StringComparison.Ordinal)) return 2;
        var stopAt = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(go[3..], CultureInfo.InvariantCulture));
        await clients.PlayAsync(stopAt);
        int unfinished = await clients.FinishAsync();
        await File.WriteAllTextAsync(resultPath, JsonSerializer.Serialize(clients.Ledger.Summarize(unfinished, pauses.Pauses)));
        Console.WriteLine("done");
        return 0;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace BraskGame.Server.Tests;

/// <summary>The server in a child process of its own, started under a shell limit such as a low descriptor limit.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;
    private readonly ConcurrentQueue<string> output = new();

    private ServerProcess(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri BaseUri { get; private set; } = null!;
    public IReadOnlyCollection<string> Output => output;
    public bool HasExited => process.HasExited;

    /// <summary>Waits until a line of the log holds <paramref name="text"/>: the log reaches the test a moment after it is written.</summary>
    public async Task<bool> SaidAsync(string text, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (!output.Any(line => line.Contains(text)))
        {
            if (DateTime.UtcNow > deadline) return false;
            await Task.Delay(50);
        }
        return true;
    }

    /// <summary>Resident memory of the server process in bytes.</summary>
    public long ResidentBytes()
    {
        foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        return 0;
    }

    /// <summary>Stops the process at once, as kill -9 does: no shutdown, nothing flushed.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Asks the process to stop, as an operator's SIGTERM does, and waits until it has.</summary>
    public async Task StopAsync(TimeSpan within)
    {
        using (var signal = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await signal.WaitForExitAsync();
        using var wait = new CancellationTokenSource(within);
        await process.WaitForExitAsync(wait.Token);
    }

    public static async Task<ServerProcess> StartAsync(int descriptorLimit, params string[] settings)
    {
        string folder = Directory.CreateTempSubdirectory("brask-server-process-").FullName;
        string server = typeof(ServerApp).Assembly.Location;
        string[] arguments =
        [
            "--Brask:ListenUrl=http://127.0.0.1:0",
            $"--Brask:DatabasePath={Path.Combine(folder, "server.db")}",
            "--Brask:PasswordIterations=1000",
            "--Brask:AuthRequestsPerMinute=10000",
            .. settings,
        ];
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"ulimit -n {descriptorLimit} && exec dotnet \"$0\" \"$@\"");
        start.ArgumentList.Add(server);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        var child = new ServerProcess(Process.Start(start)!, folder);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !child.HasExited)
        {
            string? listening = child.output.FirstOrDefault(line => line.Contains("Now listening on: "));
            if (listening is not null)
            {
                child.BaseUri = new Uri(listening[(listening.IndexOf("Now listening on: ", StringComparison.Ordinal) + 18)..].Trim());
                return child;
            }
            await Task.Delay(50);
        }
        string seen = string.Join("\n", child.output);
        await child.DisposeAsync();
        throw new InvalidOperationException("the server process did not start:\n" + seen);
    }

    /// <summary>Runs the built server with these arguments until it exits by itself; its exit status and every line it wrote.</summary>
    public static async Task<(int ExitCode, List<string> Output)> RunToExitAsync(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException("the server kept running:\n" + string.Join("\n", output));
        }
        process.WaitForExit();
        return (process.ExitCode, [.. output]);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}

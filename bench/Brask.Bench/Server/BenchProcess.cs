using System.Diagnostics;
using System.Reflection;

namespace BraskGame.Bench;

/// <summary>
/// This benchmark program started again as a child in another role, with the descriptor limit raised
/// to the hard limit; it talks over its standard input and output, one line at a time.
/// </summary>
internal sealed class BenchProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string name;

    private BenchProcess(Process process, string name)
    {
        this.process = process;
        this.name = name;
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"{name}: {line.Data}"); };
        process.BeginErrorReadLine();
    }

    /// <summary>Runs this program again with the server garbage collector, as the deployed server runs; returns its exit code.</summary>
    public static int RunWithServerGc(string[] arguments)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DOTNET_gcServer"] = "1";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    public static BenchProcess Start(string name, params string[] arguments)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Clients are light; the server's garbage collector settings are for the server alone.
        foreach (string setting in start.Environment.Keys.Where(key => key.StartsWith("DOTNET_GC", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(setting);
        start.Environment["DOTNET_gcServer"] = "0";
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("ulimit -n \"$(ulimit -Hn)\" && exec \"$0\" \"$@\"");
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        return new BenchProcess(Process.Start(start)!, name);
    }

    /// <summary>The next line the child writes; fails when it exits first.</summary>
    public async Task<string> ReadLineAsync(TimeSpan wait)
    {
        string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(wait);
        return line ?? throw new InvalidOperationException($"{name} exited with {(process.WaitForExit(1000) ? process.ExitCode : -1)}");
    }

    public async Task WriteLineAsync(string line)
    {
        await process.StandardInput.WriteLineAsync(line);
        await process.StandardInput.FlushAsync();
    }

    public async ValueTask DisposeAsync()
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
        }
        process.Dispose();
    }
}

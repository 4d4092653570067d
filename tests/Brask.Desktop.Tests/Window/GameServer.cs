using System.Diagnostics;
using System.Net;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The game server of this build on a loopback port, with a database of its own in the given
/// folder; stopped (killed, as a crash or a pulled plug would) and started again on the same port
/// and database. What it prints is kept.
/// </summary>
internal sealed class GameServer : IDisposable
{
    private readonly int port;
    private readonly string[] settings;
    private readonly System.Text.StringBuilder output = new();
    private Process? process;

    public GameServer(int port, string folder, params string[] settings)
    {
        this.port = port;
        this.settings = ["--Brask:DatabasePath=" + Path.Combine(folder, "server.db"), "--Brask:PasswordIterations=1000",
            "--Logging:LogLevel:Default=Warning", .. settings];
        Start();
    }

    public string Root => "http://127.0.0.1:" + port;

    /// <summary>Starts the server and waits until it answers.</summary>
    public void Start()
    {
        var info = new ProcessStartInfo("dotnet", [AssemblyPath(), $"--Brask:ListenUrl={Root}", .. settings])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        process?.Dispose();
        process = Process.Start(info)!;
        DataReceivedEventHandler keep = (_, line) =>
        {
            if (line.Data != null) lock (output) output.AppendLine(line.Data);
        };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(process.HasExited, "the server stopped at its start: " + Output());
            try
            {
                if (http.GetAsync(Root + "/api/v1/me").GetAwaiter().GetResult().StatusCode == HttpStatusCode.Unauthorized) return;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the server did not answer");
    }

    /// <summary>Kills the server's process.</summary>
    public void Stop()
    {
        if (process is not { HasExited: false }) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    public string Output()
    {
        lock (output) return output.ToString();
    }

    /// <summary>The first line the server printed that matches, waiting for it up to the bound.</summary>
    public string WaitForLine(Func<string, bool> matches, TimeSpan bound, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var line = Output().Split('\n').FirstOrDefault(matches);
            if (line != null) return line.TrimEnd('\r');
            if (clock.Elapsed > bound) throw new TimeoutException($"the server never printed {what}: " + Output());
            Thread.Sleep(100);
        }
    }

    /// <summary>The server built beside this build (src/Brask.Server/bin/CONFIGURATION/FRAMEWORK).</summary>
    private static string AssemblyPath()
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!;
        string repository = configuration.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(repository, "src", "Brask.Server", "bin", configuration.Name, framework.Name, "Brask.Server.dll");
        Assert.True(File.Exists(path), $"the server is not built at {path}");
        return path;
    }

    public void Dispose()
    {
        Stop();
        process?.Dispose();
    }
}

using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Gives these tests a virtual screen of their own, so that the X server's one pointer, which they
/// press and release, is not shared with the engine's window tests running in another process at
/// the same time. It is large enough for the game's window at 1080 x 1920 beside the test window.
/// Without Xvfb the tests stay on the screen they were given.
/// </summary>
internal static partial class PrivateScreen
{
    private static Process? server;

    [ModuleInitializer]
    internal static void Start()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        for (int attempt = 0; attempt < 5 && server == null; attempt++)
        {
            int number = 600 + Random.Shared.Next(300);
            if (File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            server = TryStart(number);
        }
        if (server == null) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    private static Process? TryStart(int number)
    {
        Process? started;
        try
        {
            started = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "2400x2000x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (started == null) return null;
        started.BeginErrorReadLine();
        started.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && !started.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        if (started.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (!started.HasExited) started.Kill();
            return null;
        }
        // Native code (the window library, X11) reads the process environment, not .NET's copy.
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        setenv("DISPLAY", $":{number}", 1);
        return started;
    }

    // Asked to terminate rather than killed, the server removes its socket and lock files.
    private static void Stop()
    {
        if (server is not { HasExited: false }) return;
        kill(server.Id, 15);
        if (!server.WaitForExit(TimeSpan.FromSeconds(3))) server.Kill();
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

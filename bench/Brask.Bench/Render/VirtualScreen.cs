using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BraskGame.Bench;

/// <summary>
/// Starts Xvfb when no screen is set and points this process (native environment included) at it,
/// with Mesa's software GL, so the render benchmark runs the same way on any machine.
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    private readonly Process? server;

    private VirtualScreen(Process? server) => this.server = server;

    /// <summary>A screen to open windows on: the one set, or a virtual one at least 1280 x 1024 and large enough for a window of this size.</summary>
    public static VirtualScreen EnsureDisplay(int windowWidth = 0, int windowHeight = 0)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualScreen(null);
        string display = FreeDisplay();
        string size = $"{Math.Max(1280, windowWidth)}x{Math.Max(1024, windowHeight)}x24";
        var info = new ProcessStartInfo("Xvfb", [display, "-screen", "0", size, "-nolisten", "tcp"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process server;
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("No DISPLAY is set and Xvfb is not installed; run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
        }
        string socket = $"/tmp/.X11-unix/X{display[1..]}";
        for (int i = 0; i < 400 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException($"Xvfb did not open display {display}.");
        SetNative("DISPLAY", display);
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        return new VirtualScreen(server);
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            // A polite stop lets the server remove its socket and lock files.
            kill(server.Id, 15);
            if (!server.WaitForExit(TimeSpan.FromSeconds(3))) server.Kill();
        }
        server?.Dispose();
    }

    private static string FreeDisplay()
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            int number = 150 + Random.Shared.Next(300);
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock")) return $":{number}";
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        setenv(name, value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}

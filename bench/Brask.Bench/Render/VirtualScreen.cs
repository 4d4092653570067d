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

    public static VirtualScreen EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualScreen(null);
        string display = $":{150 + Random.Shared.Next(300)}";
        var info = new ProcessStartInfo("Xvfb", [display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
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
        if (server is { HasExited: false }) server.Kill();
        server?.Dispose();
    }

    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        setenv(name, value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

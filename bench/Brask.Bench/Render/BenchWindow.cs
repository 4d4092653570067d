using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Bench;

/// <summary>The render benchmarks' 540 x 960 window on a (virtual) screen, without a frame-rate cap.</summary>
internal static class BenchWindow
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Opens the window, runs <paramref name="measure"/> and closes the window and the virtual screen again.</summary>
    public static int Run(string title, Func<int> measure)
    {
        using var screen = VirtualScreen.EnsureDisplay();
        RaylibLog.Level = TraceLogLevel.Warning;
        Raylib.InitWindow(Width, Height, title);
        try
        {
            Raylib.SetTargetFPS(0);
            return measure();
        }
        finally
        {
            TextureCache.Shared.Dispose();
            Raylib.CloseWindow();
        }
    }
}

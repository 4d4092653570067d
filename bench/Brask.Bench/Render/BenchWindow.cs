using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Bench;

/// <summary>The render benchmarks' window on a (virtual) screen, 540 x 960 unless asked otherwise, without a frame-rate cap.</summary>
internal static class BenchWindow
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Opens the window, runs <paramref name="measure"/> and closes the window and the virtual screen again.</summary>
    public static int Run(string title, Func<int> measure) => Run(title, Width, Height, measure);

    public static int Run(string title, int width, int height, Func<int> measure)
    {
        using var screen = VirtualScreen.EnsureDisplay(width, height);
        RaylibLog.Level = TraceLogLevel.Warning;
        Raylib.InitWindow(width, height, title);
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

using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The window's own framebuffer, at its size of this frame. Raylib follows a resized window in its
/// render size, while rlgl's framebuffer size keeps the size the window was opened with, so the
/// window's viewport is always put back from the render size.
/// </summary>
public static class WindowSurface
{
    /// <summary>What the window shows where nothing is drawn.</summary>
    public static readonly Raylib_cs.Color Background = new(14, 22, 38, 255);

    public static int Width => Raylib.GetRenderWidth();

    public static int Height => Raylib.GetRenderHeight();

    /// <summary>The viewport over the whole window, for whatever framebuffer of the window's size is bound.</summary>
    public static void RestoreViewport() => Rlgl.Viewport(0, 0, Width, Height);
}

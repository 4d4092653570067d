using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Opens the native window and runs the scene's frames until the window is closed. Escape does not
/// close it (the game reads Escape itself); F11 switches between the window and full screen.
/// </summary>
public sealed class DesktopHost
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int TargetFrameRate { get; init; } = 60;
    public string Title { get; init; } = "Brask";

    /// <summary>Stops after this many frames when positive; for smoke runs under a virtual screen.</summary>
    public int FrameLimit { get; init; }

    private int appliedFrameRate;

    public void Run(Scene scene, Action<Scene> build)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RaylibLog.Level = TraceLogLevel.Warning;
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        X11WindowLoss.Install();
        DesktopRenderer? renderer = null;
        DesktopFrame? frame = null;
        try
        {
            Graphics.Display.TargetFrameRate = TargetFrameRate;
            renderer = new DesktopRenderer();
            Graphics.Backend = renderer;
            Resources.Loader = new DesktopResourceLoader();
            frame = new DesktopFrame(renderer);
            ApplyFrameRate();
            scene.Load(build);
            int frames = 0;
            // A window destroyed by another client ends the loop like a close request.
            while (!Raylib.WindowShouldClose() && !X11WindowLoss.WindowLost)
            {
                ApplyFrameRate();
                frame.Run(scene, Raylib.GetFrameTime());
                // Read from the frame's queued keys, so a tap of F11 shorter than a frame counts too;
                // the next frame has the new size.
                if (frame.Input.KeyPressed(InputKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (FrameLimit > 0 && ++frames >= FrameLimit) break;
            }
        }
        finally
        {
            frame?.Dispose();
            ShutDownRendering(renderer);
            Raylib.CloseWindow();
        }
    }

    private void ApplyFrameRate()
    {
        int rate = Graphics.Display.TargetFrameRate;
        if (rate == appliedFrameRate) return;
        Raylib.SetTargetFPS(rate);
        appliedFrameRate = rate;
    }

    private static void ShutDownRendering(DesktopRenderer? renderer)
    {
        if (renderer == null) return;
        if (ReferenceEquals(Graphics.Backend, renderer)) Graphics.Backend = HeadlessRenderBackend.Instance;
        if (Resources.Loader is DesktopResourceLoader loader)
        {
            loader.Dispose();
            Resources.Loader = NoResourceLoader.Instance;
        }
        TextureCache.Shared.Dispose();
        renderer.Dispose();
    }
}

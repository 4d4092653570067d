using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>Opens the native window and runs the scene's frame loop until the window is closed.</summary>
public sealed class DesktopHost
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int TargetFrameRate { get; init; } = 60;
    public string Title { get; init; } = "Brask";

    /// <summary>Stops after this many frames when positive; for smoke runs under a virtual screen.</summary>
    public int FrameLimit { get; init; }

    private readonly DesktopUi ui = new();
    private DesktopRenderer? renderer;
    private int appliedFrameRate;

    public void Run(Scene scene, Action<Scene> build)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RaylibLog.Level = TraceLogLevel.Warning;
        Raylib.InitWindow(Width, Height, Title);
        try
        {
            Graphics.Display.TargetFrameRate = TargetFrameRate;
            renderer = new DesktopRenderer();
            Graphics.Backend = renderer;
            Resources.Loader = new DesktopResourceLoader();
            UpdateScreen();
            scene.Load(build);
            int frames = 0;
            while (!Raylib.WindowShouldClose())
            {
                RunFrame(scene, renderer);
                if (FrameLimit > 0 && ++frames >= FrameLimit) break;
            }
        }
        finally
        {
            ui.Dispose();
            ShutDownRendering();
            Raylib.CloseWindow();
        }
    }

    private void RunFrame(Scene scene, DesktopRenderer sceneRenderer)
    {
        UpdateScreen();
        ui.BeforeFrame(scene);
        scene.BeginFrame(Raylib.GetFrameTime());
        ui.BeginGui(scene);
        scene.DrawGui();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(14, 22, 38, 255));
        sceneRenderer.RenderScene(scene);
        ui.DrawOverlay(scene);
        Raylib.EndDrawing();
        sceneRenderer.EndFrame();
        scene.EndFrame();
    }

    private void UpdateScreen()
    {
        Graphics.ScreenWidth = Raylib.GetScreenWidth();
        Graphics.ScreenHeight = Raylib.GetScreenHeight();
        int rate = Graphics.Display.TargetFrameRate;
        if (rate == appliedFrameRate) return;
        Raylib.SetTargetFPS(rate);
        appliedFrameRate = rate;
    }

    private void ShutDownRendering()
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
        renderer = null;
    }
}

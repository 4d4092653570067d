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

    public void Run(Scene scene, Action<Scene> build)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        try
        {
            Raylib.SetTargetFPS(TargetFrameRate);
            scene.Load(build);
            int frames = 0;
            while (!Raylib.WindowShouldClose())
            {
                RunFrame(scene);
                if (FrameLimit > 0 && ++frames >= FrameLimit) break;
            }
        }
        finally
        {
            ui.Dispose();
            Raylib.CloseWindow();
        }
    }

    private readonly DesktopUi ui = new();

    private void RunFrame(Scene scene)
    {
        ui.BeforeFrame(scene);
        scene.BeginFrame(Raylib.GetFrameTime());
        ui.BeginGui(scene);
        scene.DrawGui();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(14, 22, 38, 255));
        ui.DrawOverlay(scene);
        Raylib.EndDrawing();
        scene.EndFrame();
    }
}

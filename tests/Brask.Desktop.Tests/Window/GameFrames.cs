using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Runs whole frames of a game scene on the test window the way the desktop host does (input and
/// canvas routing, the scene's updates, the immediate-mode GUI, the 3D picture, the overlay) and
/// reads back what was drawn. Create, use and dispose it on the window thread only.
/// </summary>
internal sealed class GameFrames : IDisposable
{
    private readonly IRenderBackend previousBackend = Graphics.Backend;
    private readonly DesktopRenderer renderer = new();

    public GameFrames()
    {
        BraskGame.Platform.Input.State = new InputState();
        Gui.Current = new GuiRecorder();
        Graphics.Backend = renderer;
        UpdateScreen();
    }

    public DesktopUi Ui { get; } = new();

    public DesktopRenderer Renderer => renderer;

    public InputState Input => Ui.Input;

    /// <summary>Builds the scene by its build function, as the host does at start-up.</summary>
    public Scene Load(Action<Scene> build)
    {
        var scene = new Scene();
        scene.Load(build);
        return scene;
    }

    /// <summary>One whole frame of <paramref name="deltaTime"/> seconds, not read back.</summary>
    public void Run(Scene scene, float deltaTime = 1f / 60f) => Draw(scene, deltaTime, readBack: false);

    /// <summary>Several frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Run(Scene scene, int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Run(scene, deltaTime);
    }

    /// <summary>One whole frame; returns its picture, row 0 at the top, and saves it under the test output.</summary>
    public Screenshot Shoot(Scene scene, string name, float deltaTime = 1f / 60f)
    {
        var shot = Draw(scene, deltaTime, readBack: true)!;
        shot.Save(name);
        return shot;
    }

    public void Dispose()
    {
        Ui.Dispose();
        if (ReferenceEquals(Graphics.Backend, renderer)) Graphics.Backend = previousBackend;
        renderer.Dispose();
    }

    private Screenshot? Draw(Scene scene, float deltaTime, bool readBack)
    {
        UpdateScreen();
        Ui.BeforeFrame(scene);
        scene.BeginFrame(deltaTime);
        Ui.BeginGui(scene);
        scene.DrawGui();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(14, 22, 38, 255));
        renderer.RenderScene(scene);
        Ui.DrawOverlay(scene);
        Screenshot? shot = null;
        if (readBack)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Screenshot.OfScreen();
        }
        Raylib.EndDrawing();
        renderer.EndFrame();
        scene.EndFrame();
        return shot;
    }

    private static void UpdateScreen()
    {
        Graphics.ScreenWidth = Raylib.GetScreenWidth();
        Graphics.ScreenHeight = Raylib.GetScreenHeight();
    }
}

using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// One frame of a scene in the window: the window's input is read, then the engine's frame runs
/// with a drawing step of the 3D picture and the overlay. The host runs it in its loop; window
/// tests and benchmarks run it frame by frame. Use it on the window's thread only.
/// </summary>
public sealed class DesktopFrame : IDisposable
{
    private readonly Action draw;
    private Scene? drawing;
    private Action? beforePresent;

    public DesktopFrame(DesktopRenderer renderer)
    {
        Renderer = renderer;
        draw = Draw;
    }

    public DesktopUi Ui { get; } = new();

    public DesktopRenderer Renderer { get; }

    public InputState Input => Ui.Input;

    /// <param name="beforePresent">Runs after everything is drawn and before the picture is shown, e.g. to read it back.</param>
    public void Run(Scene scene, float unscaledDeltaTime, Action? beforePresent = null)
    {
        Ui.ReadInput();
        drawing = scene;
        this.beforePresent = beforePresent;
        try
        {
            SceneFrame.Run(scene, Ui.Input, unscaledDeltaTime, draw);
        }
        finally
        {
            drawing = null;
            this.beforePresent = null;
        }
    }

    public void Dispose() => Ui.Dispose();

    private void Draw()
    {
        var scene = drawing!;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WindowSurface.Background);
        Renderer.RenderScene(scene);
        Ui.DrawOverlay(scene);
        if (beforePresent != null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }
        Raylib.EndDrawing();
        Renderer.EndFrame();
    }
}

using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Bench;

/// <summary>
/// The window's frame as the game runs it, with each phase timed: the scene frame (input, updates,
/// GUI recording), the 3D scene, the overlay, presenting and the renderer's end of frame. The
/// drawing step is made once, so running a frame allocates nothing of its own.
/// </summary>
internal sealed class PhasedFrame
{
    private readonly Scene scene;
    private readonly DesktopRenderer renderer;
    private readonly DesktopUi ui;
    private readonly FramePhases phases;
    private readonly Action draw;
    private string? shot;

    public PhasedFrame(Scene scene, DesktopRenderer renderer, DesktopUi ui, FramePhases phases)
    {
        this.scene = scene;
        this.renderer = renderer;
        this.ui = ui;
        this.phases = phases;
        draw = Draw;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> game time; with a path, the picture is saved there too.</summary>
    public void Run(float deltaTime, string? screenshot = null)
    {
        shot = screenshot;
        phases.Begin(0);
        ui.ReadInput();
        SceneFrame.Run(scene, ui.Input, deltaTime, draw);
        phases.End(4);
    }

    private void Draw()
    {
        phases.End(0);
        phases.Begin(1);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WindowSurface.Background);
        renderer.RenderScene(scene);
        phases.End(1);
        phases.Begin(2);
        ui.DrawOverlay(scene);
        if (shot != null) RenderBench.SaveScreen(shot);
        phases.End(2);
        phases.Begin(3);
        Raylib.EndDrawing();
        phases.End(3);
        phases.Begin(4);
        renderer.EndFrame();
    }
}

using BraskGame.Platform;
using BraskGame.Platform.Desktop;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Runs whole frames of a game scene on the test window through the desktop host's own frame
/// (window input, canvas routing, the scene's updates, the immediate-mode GUI, the 3D picture, the
/// overlay) and reads back what was drawn. Create, use and dispose it on the window thread only.
/// </summary>
internal sealed class GameFrames : IDisposable
{
    private readonly IRenderBackend previousBackend = Graphics.Backend;
    private readonly DesktopRenderer renderer = new();
    private readonly DesktopFrame frame;

    public GameFrames()
    {
        BraskGame.Platform.Input.State = new InputState();
        Gui.Current = new GuiRecorder();
        Graphics.Backend = renderer;
        frame = new DesktopFrame(renderer);
    }

    public DesktopUi Ui => frame.Ui;

    public DesktopRenderer Renderer => renderer;

    public InputState Input => frame.Input;

    /// <summary>Builds the scene by its build function, as the host does at start-up.</summary>
    public Scene Load(Action<Scene> build)
    {
        var scene = new Scene();
        scene.Load(build);
        return scene;
    }

    /// <summary>One whole frame of <paramref name="deltaTime"/> seconds, not read back.</summary>
    public void Run(Scene scene, float deltaTime = 1f / 60f) => frame.Run(scene, deltaTime);

    /// <summary>Several frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Run(Scene scene, int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Run(scene, deltaTime);
    }

    /// <summary>One whole frame; returns its picture, row 0 at the top, and saves it under the test output.</summary>
    public Screenshot Shoot(Scene scene, string name, float deltaTime = 1f / 60f)
    {
        Screenshot? shot = null;
        frame.Run(scene, deltaTime, () => shot = Screenshot.OfScreen());
        shot!.Save(name);
        return shot;
    }

    public void Dispose()
    {
        frame.Dispose();
        if (ReferenceEquals(Graphics.Backend, renderer)) Graphics.Backend = previousBackend;
        renderer.Dispose();
    }
}

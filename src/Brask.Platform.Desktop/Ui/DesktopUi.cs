namespace BraskGame.Platform.Desktop;

/// <summary>
/// The window's user-interface side: pointer and keyboard input, the canvas UI and the
/// immediate-mode GUI. The host calls it at three points of every frame.
/// </summary>
public sealed class DesktopUi
{
    /// <summary>Before the scene's frame: read input, route pointer presses to canvas controls.</summary>
    public void BeforeFrame(Scene scene)
    {
    }

    /// <summary>Before the scene's GUI phase: get the immediate-mode GUI ready to record.</summary>
    public void BeginGui(Scene scene)
    {
    }

    /// <summary>Inside the frame's drawing, after the 3D scene: canvases, then the immediate-mode GUI.</summary>
    public void DrawOverlay(Scene scene)
    {
    }
}

namespace BraskGame.Platform;

/// <summary>
/// One whole frame of a scene, the same for the window and for headless runs: the frame's input is
/// handed over and routed to the canvases (button actions run here), the scene updates, the
/// immediate-mode GUI records, the backend draws, and the frame ends (deferred destruction, reloads).
/// The screen size every step reads is the input's.
/// </summary>
public static class SceneFrame
{
    /// <param name="input">The input the frame reads; it is <see cref="Input.State"/> while the frame runs.</param>
    /// <param name="render">Draws the frame after the GUI has recorded; headless runs pass none.</param>
    public static void Run(Scene scene, InputState input, float unscaledDeltaTime, Action? render = null)
    {
        var previous = Input.State;
        Input.State = input;
        try
        {
            input.BeginFrame();
            UiSystem.RouteInput(scene, input);
            scene.BeginFrame(unscaledDeltaTime);
            Gui.BeginFrame(input);
            scene.DrawGui();
            render?.Invoke();
            scene.EndFrame();
        }
        finally
        {
            Input.State = previous;
        }
    }
}

using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The window's user-interface side: pointer and keyboard input, the canvas UI, the immediate-mode
/// GUI and sound. The host calls it at three points of every frame and disposes it before closing
/// the window.
/// </summary>
public sealed class DesktopUi : IDisposable
{
    private readonly RaylibInputReader reader = new();

    /// <summary>Whether pointer presses come as events from the window system (so short taps count) or from per-frame sampling.</summary>
    public bool ReadsButtonEvents => reader.ReadsButtonEvents;
    private TrueTypeFontCache? fonts;
    private CanvasDrawer? canvasDrawer;
    private GuiDrawer? guiDrawer;
    private RaylibAudioOutput? audio;

    /// <summary>The input the frames read; tests queue pointer events here, where the window's events go too.</summary>
    public InputState Input => BraskGame.Platform.Input.State;

    /// <summary>Before the scene's frame: read input, route pointer presses to canvas controls (button actions run here).</summary>
    public void BeforeFrame(Scene scene)
    {
        Start();
        var input = Input;
        reader.Read(input);
        input.BeginFrame();
        UiSystem.RouteInput(scene, input);
        audio!.Update();
    }

    /// <summary>Before the scene's GUI phase: get the immediate-mode GUI ready to record.</summary>
    public void BeginGui(Scene scene) => Gui.BeginFrame(Input);

    /// <summary>Inside the frame's drawing, after the 3D scene: canvases, then the immediate-mode GUI.</summary>
    public void DrawOverlay(Scene scene)
    {
        Start();
        var canvases = UiSystem.LayOut(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float realTime = (float)Raylib.GetTime();
        canvasDrawer!.Draw(canvases, scene.FindComponent<UiEventSystem>()?.FocusedField, realTime);
        var recorder = Gui.Current;
        if (recorder.Frame == Input.FrameNumber) guiDrawer!.Draw(recorder.Commands, realTime);
    }

    public void Dispose()
    {
        reader.Dispose();
        fonts?.Dispose();
        fonts = null;
        if (audio != null && ReferenceEquals(Audio.Output, audio)) Audio.Output = SilentAudioOutput.Instance;
        audio?.Dispose();
        audio = null;
    }

    private void Start()
    {
        if (fonts != null) return;
        var metrics = new TrueTypeFontMetrics(InterFontFiles.Regular, InterFontFiles.Bold);
        UiSystem.FontMetrics = metrics;
        fonts = new TrueTypeFontCache(InterFontFiles.Regular, InterFontFiles.Bold);
        var text = new TextRenderer(fonts, metrics);
        canvasDrawer = new CanvasDrawer(text, TextureCache.Shared);
        guiDrawer = new GuiDrawer(text, TextureCache.Shared);
        audio = RaylibAudioOutput.Open();
        Audio.Output = audio;
    }
}

using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The window's user-interface side: pointer and keyboard input, the canvas UI, the immediate-mode
/// GUI and sound. The frame reads input through it before it runs and draws the overlay through it;
/// it is disposed before the window closes.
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

    /// <summary>Before the frame: queue the window's pointer and keyboard input (and the window's size) for it, and feed the sound device.</summary>
    public void ReadInput()
    {
        Start();
        reader.Read(Input);
        audio!.Update();
    }

    /// <summary>Inside the frame's drawing, after the 3D scene: canvases, then the immediate-mode GUI.</summary>
    public void DrawOverlay(Scene scene)
    {
        Start();
        var canvases = UiSystem.LayOut(scene, Input.ScreenWidth, Input.ScreenHeight);
        float realTime = (float)Raylib.GetTime();
        canvasDrawer!.Draw(canvases, scene.FindComponent<UiEventSystem>()?.FocusedField, realTime);
        var recorder = Gui.Current;
        if (recorder.Frame == Input.FrameNumber) guiDrawer!.Draw(recorder.Commands, realTime, recorder.Scale, recorder.Origin);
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

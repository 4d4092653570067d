using System.Numerics;
namespace BraskGame.Platform;

/// <summary>
/// The immediate-mode GUI that components call from their GUI hook. Rectangles are GUI pixels from
/// the top-left of the screen. Calls record into <see cref="Current"/>, which starts a fresh
/// recording with each frame of <see cref="Input.State"/>, so headless runs need no backend.
/// </summary>
public static class Gui
{
    [ThreadStatic] private static GuiRecorder? current;

    public static GuiRecorder Current
    {
        get => current ??= new GuiRecorder();
        set => current = value;
    }

    public static GuiSkin Skin => Current.Skin;

    /// <summary>Buttons recorded while this is true look out of reach (they still answer presses).</summary>
    public static bool Dimmed
    {
        get => Current.Dimmed;
        set => Current.Dimmed = value;
    }

    /// <summary>Screen pixels per GUI pixel for what is recorded from now on; 1 unless a component sets it.</summary>
    public static float Scale
    {
        get => Current.Scale;
        set => Current.Scale = value;
    }

    /// <summary>The screen pixel where GUI pixel (0, 0) is drawn for this frame; the screen's corner unless a component sets it.</summary>
    public static Vector2 Origin
    {
        get => Current.Origin;
        set => Current.Origin = value;
    }

    public static void Box(Rect rect, string title) => Recorder().Box(rect, title);

    public static void Label(Rect rect, string text) => Recorder().Label(rect, text);

    public static bool Button(Rect rect, string text) => Recorder().Button(rect, text);

    public static string TextField(Rect rect, string text, int maxLength) => Recorder().TextField(rect, text, maxLength);

    public static string PasswordField(Rect rect, string password, char maskCharacter, int maxLength) =>
        Recorder().PasswordField(rect, password, maskCharacter, maxLength);

    public static void DrawTexture(Rect rect, Texture? texture) => Recorder().DrawTexture(rect, texture);

    /// <summary>Makes the recorder ready for the frame now running, reading <paramref name="input"/>.</summary>
    public static void BeginFrame(InputState input) => Current.BeginFrame(input, input.FrameNumber);

    private static GuiRecorder Recorder()
    {
        var recorder = Current;
        var input = Input.State;
        if (recorder.Frame != input.FrameNumber) recorder.BeginFrame(input, input.FrameNumber);
        return recorder;
    }
}

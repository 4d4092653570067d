using System.Numerics;
namespace BraskGame.Platform;

/// <summary>
/// The immediate-mode GUI of one frame: each call records a command for the backend to draw and
/// answers from the frame's input (a press inside a button, keyboard edits for the focused field).
/// </summary>
public sealed class GuiRecorder
{
    private readonly List<GuiCommand> commands = new();
    private readonly Dictionary<(char Mask, int Length), string> masks = new();
    private InputState input = new();
    private int nextFieldId;
    private int focusedField = -1;
    private bool pressClaimed;
    private bool pressPending;
    private float scale = 1f;

    public GuiSkin Skin { get; } = new();

    /// <summary>While true, buttons are recorded dimmed: drawn as out of reach, still pressable.</summary>
    public bool Dimmed { get; set; }

    /// <summary>
    /// Screen pixels per GUI pixel: rectangles and font sizes are drawn this much larger (or smaller)
    /// on screen, and the pointer is read back into GUI pixels.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>The screen pixel where GUI pixel (0, 0) is drawn, and from which the pointer is read back; the screen's corner unless a component sets it.</summary>
    public Vector2 Origin { get; set; }

    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The input frame this recording belongs to; a new frame starts a new recording.</summary>
    public long Frame { get; private set; } = -1;

    public bool HasFocusedField => focusedField >= 0;

    /// <summary>Starts recording a frame that answers from <paramref name="frameInput"/>.</summary>
    public void BeginFrame(InputState frameInput, long frame)
    {
        if (pressPending && !pressClaimed) focusedField = -1;
        input = frameInput;
        Frame = frame;
        commands.Clear();
        Dimmed = false;
        nextFieldId = 0;
        pressClaimed = false;
        pressPending = frameInput.PointerPressedThisFrame;
    }

    public void Box(Rect rect, string title) =>
        commands.Add(new GuiCommand(GuiCommandKind.Box, rect, title ?? "", Skin.BoxFontSize));

    public void Label(Rect rect, string text) =>
        commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", Skin.LabelFontSize));

    /// <summary>Records a button; true in the frame the pointer went down inside it.</summary>
    public bool Button(Rect rect, string text)
    {
        var position = ToGui(input.PointerPosition);
        var press = ToGui(input.PressPosition);
        bool hovered = rect.Contains(position.X, position.Y);
        bool pressed = input.PointerPressedThisFrame && rect.Contains(press.X, press.Y);
        if (pressed) pressClaimed = true;
        commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text ?? "", Skin.ButtonFontSize, Hovered: hovered, Dimmed: Dimmed));
        return pressed;
    }

    public string TextField(Rect rect, string text, int maxLength) => Field(rect, text, maxLength, null);

    public string PasswordField(Rect rect, string password, char maskCharacter, int maxLength) => Field(rect, password, maxLength, maskCharacter);

    /// <summary>Records a texture scaled to fit inside the rectangle with its aspect kept, alpha-blended.</summary>
    public void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture == null) return;
        commands.Add(new GuiCommand(GuiCommandKind.Texture, FitInside(rect, texture.Width, texture.Height), "", 0, texture));
    }

    /// <summary>The largest rectangle of the given aspect centred inside <paramref name="area"/>.</summary>
    public static Rect FitInside(Rect area, float width, float height)
    {
        if (width <= 0f || height <= 0f || area.Width <= 0f || area.Height <= 0f) return area with { Width = 0f, Height = 0f };
        float scale = MathF.Min(area.Width / width, area.Height / height);
        float fittedWidth = width * scale;
        float fittedHeight = height * scale;
        return new Rect(area.X + (area.Width - fittedWidth) * 0.5f, area.Y + (area.Height - fittedHeight) * 0.5f, fittedWidth, fittedHeight);
    }

    private Vector2 ToGui(Vector2 screenPoint) => (screenPoint - Origin) / scale;

    private string Field(Rect rect, string text, int maxLength, char? mask)
    {
        text ??= "";
        int id = nextFieldId++;
        var press = ToGui(input.PressPosition);
        if (input.PointerPressedThisFrame && rect.Contains(press.X, press.Y))
        {
            focusedField = id;
            pressClaimed = true;
        }
        bool focused = focusedField == id;
        if (focused) text = Edit(text, maxLength);
        if (maxLength > 0 && text.Length > maxLength) text = text[..maxLength];
        string shown = mask is { } maskCharacter ? Mask(maskCharacter, text.Length) : text;
        commands.Add(new GuiCommand(GuiCommandKind.TextField, rect, shown, Skin.TextFieldFontSize, Focused: focused, Caret: shown.Length));
        return text;
    }

    private string Edit(string text, int maxLength)
    {
        var edits = input.TextEdits;
        if (edits.Count == 0) return text;
        var builder = new System.Text.StringBuilder(text);
        foreach (var edit in edits)
        {
            switch (edit.Kind)
            {
                case TextEditKind.Character:
                    Append(builder, edit.Character, maxLength);
                    break;
                case TextEditKind.Paste:
                    foreach (char character in edit.Text ?? "") Append(builder, character, maxLength);
                    break;
                case TextEditKind.Backspace when builder.Length > 0:
                    builder.Length--;
                    break;
                case TextEditKind.Submit:
                    focusedField = -1;
                    break;
            }
        }
        return builder.Equals(text.AsSpan()) ? text : builder.ToString();
    }

    private static void Append(System.Text.StringBuilder builder, char character, int maxLength)
    {
        if (char.IsControl(character)) return;
        if (maxLength > 0 && builder.Length >= maxLength) return;
        builder.Append(character);
    }

    private string Mask(char maskCharacter, int length)
    {
        if (!masks.TryGetValue((maskCharacter, length), out var masked))
        {
            masked = new string(maskCharacter, length);
            masks[(maskCharacter, length)] = masked;
        }
        return masked;
    }
}

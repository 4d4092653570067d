namespace BraskGame.Platform;

/// <summary>
/// One recorded immediate-mode control: what to draw, where (GUI pixels from the top-left), with
/// which text and font size. <see cref="Text"/> is what is shown, so a password field holds its mask.
/// A dimmed button still answers presses; it only looks like what it offers is out of reach.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    string Text,
    int FontSize,
    Texture? Texture = null,
    bool Hovered = false,
    bool Focused = false,
    int Caret = 0,
    bool Dimmed = false);

namespace BraskGame.Platform;

/// <summary>Font sizes of the immediate-mode controls, in GUI pixels.</summary>
public sealed class GuiSkin
{
    public int LabelFontSize { get; set; } = 14;

    public int ButtonFontSize { get; set; } = 14;

    public int BoxFontSize { get; set; } = 14;

    public int TextFieldFontSize { get; set; } = 14;
}

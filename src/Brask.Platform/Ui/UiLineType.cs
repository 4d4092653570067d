namespace BraskGame.Platform;

public enum UiLineType
{
    SingleLine,
    MultiLine,
}

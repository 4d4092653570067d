namespace BraskGame.Platform;

public enum TextEditKind
{
    Character,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Submit,
    Paste,
}

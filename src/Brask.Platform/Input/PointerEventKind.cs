namespace BraskGame.Platform;

public enum PointerEventKind
{
    Down,
    Up,
    Move,
}

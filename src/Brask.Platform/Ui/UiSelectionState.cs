namespace BraskGame.Platform;

public enum UiSelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

namespace BraskGame.Platform;

/// <summary>A pressable control: a press and release on it, while interactable, raises <see cref="Clicked"/>.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Clicked;

    internal override void PointerClick()
    {
        if (Interactable) Clicked?.Invoke();
    }
}

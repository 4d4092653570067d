namespace BraskGame.Platform;

/// <summary>
/// A canvas control: takes pointer presses routed by the event system and tints its target graphic
/// with the colour of its state, fading over <see cref="UiColorBlock.FadeDuration"/> of real time.
/// </summary>
public abstract class UiSelectable : Component
{
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private bool tintApplied;

    public bool Interactable { get; set; } = true;

    public UiColorBlock Colors { get; set; } = UiColorBlock.Default;

    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>The pointer is over this control (hover or a press in progress).</summary>
    public bool IsPointerInside { get; internal set; }

    /// <summary>A press that started on this control is still held.</summary>
    public bool IsPointerDown { get; internal set; }

    public UiSelectionState State =>
        !Interactable ? UiSelectionState.Disabled
        : IsPointerDown && IsPointerInside ? UiSelectionState.Pressed
        : IsPointerInside ? UiSelectionState.Highlighted
        : IsSelected ? UiSelectionState.Selected
        : UiSelectionState.Normal;

    protected virtual bool IsSelected => false;

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown() { }

    /// <summary>The pointer came up on this control after going down on it.</summary>
    internal virtual void PointerClick() { }

    protected override void OnLateUpdate() => UpdateTint(Clock.UnscaledDeltaTime);

    /// <summary>Moves the target graphic's tint towards the current state's colour.</summary>
    internal void UpdateTint(float unscaledDeltaTime)
    {
        if (TargetGraphic == null) return;
        var target = Colors.For(State);
        if (!tintApplied || Colors.FadeDuration <= 0f)
        {
            tintApplied = true;
            fadeFrom = fadeTo = target;
            fadeElapsed = Colors.FadeDuration;
        }
        else if (target != fadeTo)
        {
            fadeFrom = TargetGraphic.Tint;
            fadeTo = target;
            fadeElapsed = 0f;
        }
        else
        {
            fadeElapsed += unscaledDeltaTime;
        }
        float t = Colors.FadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / Colors.FadeDuration, 0f, 1f);
        TargetGraphic.Tint = Color.Lerp(fadeFrom, fadeTo, t);
    }
}

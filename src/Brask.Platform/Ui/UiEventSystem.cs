namespace BraskGame.Platform;

/// <summary>
/// Routes the frame's pointer presses to the topmost canvas element that catches them, clicks the
/// control under a press when it is released on the same control, gives input fields the keyboard,
/// and answers whether the pointer is over a canvas element.
/// </summary>
public sealed class UiEventSystem : Component
{
    [ThreadStatic] private static UiEventSystem? current;
    private UiSelectable? pressed;
    private UiSelectable? hovered;

    /// <summary>The live event system of the thread that runs the frame loop, if any.</summary>
    public static UiEventSystem? Current => current is { IsRemoved: false } ? current : null;

    /// <summary>A raycast target lies under the pointer (at the press position when it went down this frame).</summary>
    public bool IsPointerOverControl { get; private set; }

    /// <summary>The element that caught the first press of this frame, or none.</summary>
    public UiGraphic? PressTarget { get; private set; }

    public UiInputField? FocusedField { get; private set; }

    protected override void OnCreate()
    {
        if (Current == null) current = this;
    }

    protected override void OnTeardown()
    {
        if (current == this) current = null;
    }

    /// <summary>Handles this frame's input over canvases laid out for it, topmost canvas last.</summary>
    public void Process(InputState input, IReadOnlyList<UiCanvas> canvases)
    {
        current = this;
        PressTarget = null;
        bool pressSeen = false;
        var pointerEvents = input.PointerEvents;
        for (int i = 0; i < pointerEvents.Count; i++)
        {
            var pointerEvent = pointerEvents[i];
            if (pointerEvent.Kind == PointerEventKind.Down)
            {
                var graphic = Raycast(canvases, pointerEvent.X, pointerEvent.Y);
                if (!pressSeen) PressTarget = graphic;
                pressSeen = true;
                PointerDown(graphic);
            }
            else if (pointerEvent.Kind == PointerEventKind.Up)
            {
                PointerUp(Raycast(canvases, pointerEvent.X, pointerEvent.Y));
            }
        }

        var position = input.PointerPosition;
        var under = Raycast(canvases, position.X, position.Y);
        IsPointerOverControl = under != null;
        SetHovered(ControlOf(Raycast(canvases, input.LatestPointerPosition.X, input.LatestPointerPosition.Y)));
        if (FocusedField is { IsRemoved: true } || FocusedField is { SceneObject.ActiveInHierarchy: false }) Unfocus();
        FocusedField?.ApplyEdits(input.TextEdits);
    }

    /// <summary>The topmost raycast target under a screen point over canvases ordered bottom first.</summary>
    public static UiGraphic? Raycast(IReadOnlyList<UiCanvas> canvases, float x, float y)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.RoutesPointer) continue;
            var hit = canvas.Raycast(x, y);
            if (hit != null) return hit;
        }
        return null;
    }

    private void PointerDown(UiGraphic? graphic)
    {
        var control = ControlOf(graphic);
        if (pressed != null) pressed.IsPointerDown = false;
        pressed = control is { Interactable: true } ? control : null;
        if (pressed != null)
        {
            pressed.IsPointerDown = true;
            pressed.IsPointerInside = true;
        }
        if (control is UiInputField { Interactable: true } field)
        {
            if (FocusedField != field) Unfocus();
            FocusedField = field;
            field.PointerDown();
        }
        else
        {
            Unfocus();
        }
    }

    private void PointerUp(UiGraphic? graphic)
    {
        var released = pressed;
        pressed = null;
        if (released == null) return;
        released.IsPointerDown = false;
        if (ControlOf(graphic) != released || released.IsRemoved) return;
        try
        {
            released.PointerClick();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void SetHovered(UiSelectable? control)
    {
        if (hovered == control) return;
        if (hovered != null) hovered.IsPointerInside = false;
        hovered = control;
        if (hovered != null) hovered.IsPointerInside = true;
    }

    private void Unfocus()
    {
        var field = FocusedField;
        FocusedField = null;
        field?.Unfocus();
    }

    private static UiSelectable? ControlOf(UiGraphic? graphic)
    {
        for (var node = graphic?.SceneObject; node != null; node = node.Parent)
        {
            var control = node.GetComponent<UiSelectable>();
            if (control is { Enabled: true }) return control;
        }
        return null;
    }
}

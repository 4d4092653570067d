namespace BraskGame.Platform;

/// <summary>Lets the event system send pointer presses to the elements of the canvas on the same object.</summary>
public sealed class UiRaycaster : Component
{
}

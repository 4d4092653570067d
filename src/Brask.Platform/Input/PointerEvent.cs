namespace BraskGame.Platform;

/// <summary>One change of the primary pointer (mouse button or first touch), in screen pixels from the top-left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, float X, float Y);

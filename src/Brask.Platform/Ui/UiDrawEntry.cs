namespace BraskGame.Platform;

/// <summary>One graphic of a laid-out canvas with the rectangle it occupies on screen.</summary>
public readonly record struct UiDrawEntry(UiGraphic Graphic, Rect ScreenRect, CanvasBounds Bounds);

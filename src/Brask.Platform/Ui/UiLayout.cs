using System.Numerics;

namespace BraskGame.Platform;

/// <summary>The placement maths of canvas rectangles, free of any scene state.</summary>
public static class UiLayout
{
    /// <summary>
    /// Places a rectangle in its parent: the anchors pick two points of the parent as fractions of its
    /// size, and the offsets move the rectangle's lower-left and upper-right corners away from them.
    /// </summary>
    public static CanvasBounds Place(CanvasBounds parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) => new(
        parent.MinX + parent.Width * anchorMin.X + offsetMin.X,
        parent.MinY + parent.Height * anchorMin.Y + offsetMin.Y,
        parent.MinX + parent.Width * anchorMax.X + offsetMax.X,
        parent.MinY + parent.Height * anchorMax.Y + offsetMax.Y);

    /// <summary>Canvas units (y up from the area's bottom edge) to screen pixels (y down from the screen's top-left).</summary>
    public static Rect ToScreen(CanvasBounds bounds, float scaleFactor, Rect area) => new(
        area.X + bounds.MinX * scaleFactor,
        area.Y + area.Height - bounds.MaxY * scaleFactor,
        bounds.Width * scaleFactor,
        bounds.Height * scaleFactor);

    /// <summary>
    /// The factor from canvas units to pixels of a canvas that scales with the screen: the width and
    /// height ratios to the reference resolution blended in log space, <paramref name="match"/> 0 taking
    /// the width alone and 1 the height alone.
    /// </summary>
    public static float ScaleFactor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || referenceWidth <= 0f || referenceHeight <= 0f) return 1f;
        float logWidth = MathF.Log(screenWidth / referenceWidth);
        float logHeight = MathF.Log(screenHeight / referenceHeight);
        float blended = logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f);
        return MathF.Exp(blended);
    }
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// The rectangle of a canvas element inside its parent's rectangle, in canvas units with y up.
/// Stored as anchors, pivot, size delta and anchored position; the offsets are derived from them.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point of the rectangle, as fractions of its size, that the anchored position places.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>How much larger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The pivot's position relative to the pivot-weighted point between the anchors.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>The lower-left corner's offset from the minimum anchor; setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the maximum anchor; setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Where the last layout put this rectangle, in canvas units.</summary>
    public CanvasBounds Bounds { get; internal set; }

    /// <summary>Where the last layout put this rectangle, in screen pixels from the top-left.</summary>
    public Rect ScreenRect { get; internal set; }

    public CanvasBounds PlaceIn(CanvasBounds parent) => UiLayout.Place(parent, anchorMin, anchorMax, OffsetMin, OffsetMax);
}

namespace BraskGame.Platform;

/// <summary>A visible canvas element: a colour, and whether it catches pointer input.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer presses (and keeps them from the battlefield) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state colour a button or field multiplies into <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The canvas that last laid this graphic out.</summary>
    public UiCanvas? Canvas { get; internal set; }

    public Rect ScreenRect { get; internal set; }

    public CanvasBounds Bounds { get; internal set; }
}

namespace BraskGame.Platform;

/// <summary>
/// A screen-space canvas: the root of a tree of canvas elements drawn over the 3D scene. Its
/// elements are laid out and drawn in hierarchy order, which for siblings is their creation order;
/// canvases with a higher <see cref="SortingOrder"/> draw on top. A canvas inside another one is
/// laid out on its own, over the whole screen.
/// </summary>
public sealed class UiCanvas : Component
{
    private readonly List<UiDrawEntry> entries = new();
    private readonly List<UiGraphic> graphicsOnObject = new();

    public int SortingOrder { get; set; }

    /// <summary>
    /// When set, the canvas covers that camera's picture on the screen instead of the whole screen,
    /// as a heads-up display over it; a camera drawing into a texture is not followed.
    /// </summary>
    public Camera? Camera { get; set; }

    /// <summary>Where the canvas lies on the screen at the last layout, in pixels from the top-left corner.</summary>
    public Rect ScreenArea { get; private set; }

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle: its screen area, in canvas units.</summary>
    public CanvasBounds RootBounds { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The active graphics in drawing order, as placed by the last <see cref="LayOut"/>.</summary>
    public IReadOnlyList<UiDrawEntry> Entries => entries;

    public bool RoutesPointer => GetComponent<UiRaycaster>() is { Enabled: true };

    /// <summary>Places every active element for a screen of the given size.</summary>
    public void LayOut(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        var area = ScreenArea = AreaOn(screenWidth, screenHeight);
        ScaleFactor = GetComponent<UiCanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor((int)area.Width, (int)area.Height) : 1f;
        RootBounds = new CanvasBounds(0f, 0f, area.Width / ScaleFactor, area.Height / ScaleFactor);
        entries.Clear();
        Visit(SceneObject, RootBounds);
    }

    /// <summary>The topmost active raycast target under a screen point, or none.</summary>
    public UiGraphic? Raycast(float x, float y)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Graphic.RaycastTarget && entry.ScreenRect.Contains(x, y)) return entry.Graphic;
        }
        return null;
    }

    private Rect AreaOn(int screenWidth, int screenHeight) =>
        Camera is { IsRemoved: false, TargetTexture: null } camera ? camera.PixelRectIn(screenWidth, screenHeight) : new Rect(0f, 0f, screenWidth, screenHeight);

    private void Visit(SceneObject node, CanvasBounds bounds)
    {
        var rect = node == SceneObject ? null : node.GetComponent<UiRect>();
        if (rect != null) bounds = rect.PlaceIn(bounds);
        var screenRect = UiLayout.ToScreen(bounds, ScaleFactor, ScreenArea);
        if (rect != null)
        {
            rect.Bounds = bounds;
            rect.ScreenRect = screenRect;
        }
        graphicsOnObject.Clear();
        node.GetComponents(graphicsOnObject);
        foreach (var graphic in graphicsOnObject)
        {
            if (!graphic.Enabled) continue;
            graphic.Canvas = this;
            graphic.ScreenRect = screenRect;
            graphic.Bounds = bounds;
            entries.Add(new UiDrawEntry(graphic, screenRect, bounds));
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsPendingDestroy && child.GetComponent<UiCanvas>() == null) Visit(child, bounds);
        }
    }
}

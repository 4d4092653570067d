using System.Numerics;

namespace BraskGame.Platform.Tests;

public sealed class UiLayoutTests
{
    private static readonly CanvasBounds Parent = new(0f, 0f, 1000f, 2000f);

    public static TheoryData<string, float[], float[]> PlacementCases => new()
    {
        // name, {anchorMin.x, .y, anchorMax.x, .y, offsetMin.x, .y, offsetMax.x, .y}, expected {minX, minY, maxX, maxY}
        { "fills the parent", [0, 0, 1, 1, 0, 0, 0, 0], [0, 0, 1000, 2000] },
        { "band along the top", [0, 1, 1, 1, 0, -180, 0, 0], [0, 1820, 1000, 2000] },
        { "band along the bottom", [0, 0, 1, 0, 0, 0, 0, 300], [0, 0, 1000, 300] },
        { "inset on all sides", [0, 0, 1, 1, 0, 58, 0, -188], [0, 58, 1000, 1812] },
        { "corner box at the top right", [1, 1, 1, 1, -200, -100, 0, 0], [800, 1900, 1000, 2000] },
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, -50, -20, 50, 20], [450, 980, 550, 1020] },
        { "half-width stretch with margins", [0, 0, 0.5f, 1, 3, 3, -3, -3], [3, 3, 497, 1997] },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void Anchors_and_offsets_place_a_rectangle_in_its_parent(string name, float[] input, float[] expected)
    {
        var placed = UiLayout.Place(Parent, new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]), new(input[6], input[7]));
        Assert.True(placed == new CanvasBounds(expected[0], expected[1], expected[2], expected[3]), $"{name}: {placed}");
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(1080, 960, 0.70711f)]
    [InlineData(720, 1920, 0.81650f)]
    [InlineData(1920, 1080, 1.0f)]
    public void The_scaler_blends_width_and_height_ratios_in_log_space(int width, int height, float expected)
    {
        Assert.Equal(expected, UiLayout.ScaleFactor(width, height, 1080f, 1920f, 0.5f), 4);
    }

    [Theory]
    [InlineData(0f, 540f / 1080f)]
    [InlineData(1f, 600f / 1920f)]
    public void The_match_picks_width_or_height_alone_at_its_ends(float match, float expected)
    {
        Assert.Equal(expected, UiLayout.ScaleFactor(540f, 600f, 1080f, 1920f, match), 5);
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 1000f, 400f, 0f)]
    // An area in the middle of a wider screen, as a canvas over a camera's column: moved by its corner.
    [InlineData(320f, 0f, 640f, 1000f, 720f, 0f)]
    [InlineData(0f, 100f, 540f, 1000f, 400f, 100f)]
    public void Canvas_units_map_to_screen_pixels_of_the_area_with_y_flipped(float areaX, float areaY, float areaWidth, float areaHeight, float x, float y)
    {
        var screen = UiLayout.ToScreen(new CanvasBounds(800f, 1900f, 1000f, 2000f), 0.5f, new Rect(areaX, areaY, areaWidth, areaHeight));
        Assert.Equal(new Rect(x, y, 100f, 50f), screen);
    }

    public static TheoryData<string, Action<UiRect>, float[]> RectEditCases => new()
    {
        // expected {offsetMin.x, .y, offsetMax.x, .y}
        { "size then position of a centred rect", r => { r.SizeDelta = new(300, 100); r.AnchoredPosition = new(20, 40); }, [-130, -10, 170, 90] },
        { "pivot at the lower left", r => { r.Pivot = Vector2.Zero; r.SizeDelta = new(300, 100); r.AnchoredPosition = new(20, 40); }, [20, 40, 320, 140] },
        { "pivot at the upper right", r => { r.Pivot = Vector2.One; r.SizeDelta = new(300, 100); r.AnchoredPosition = Vector2.Zero; }, [-300, -100, 0, 0] },
        { "offset min keeps offset max", r => { r.OffsetMax = new(10, 10); r.OffsetMin = new(-30, -50); }, [-30, -50, 10, 10] },
        { "offset max keeps offset min", r => { r.OffsetMin = new(5, 6); r.OffsetMax = new(7, 9); }, [5, 6, 7, 9] },
    };

    [Theory]
    [MemberData(nameof(RectEditCases))]
    public void Rect_properties_stay_consistent_with_the_offsets(string name, Action<UiRect> edit, float[] expected)
    {
        var rect = new Scene().CreateObject("Rect").AddComponent<UiRect>();
        edit(rect);
        Assert.True(rect.OffsetMin == new Vector2(expected[0], expected[1]) && rect.OffsetMax == new Vector2(expected[2], expected[3]),
            $"{name}: {rect.OffsetMin} {rect.OffsetMax}");
    }

    [Fact]
    public void Moving_both_anchors_to_the_bottom_keeps_position_and_size()
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var line = UiBuilder.Centered(canvas.SceneObject, "StatusLine", new(0f, 26f), new(900f, 36f));
        line.AnchorMin = line.AnchorMax = new Vector2(0.5f, 0f);
        canvas.LayOut(1080, 1920);
        Assert.Equal(new CanvasBounds(90f, 8f, 990f, 44f), line.Bounds);
    }

    [Fact]
    public void Moving_the_maximum_anchor_stretches_a_fill_from_its_left_edge()
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var bar = UiBuilder.Centered(canvas.SceneObject, "Bar", new(-60f, 108f), new(500f, 26f));
        var fill = UiBuilder.Anchored(bar.SceneObject, "Fill", Vector2.Zero, new(0.5f, 1f), new(3f, 3f), new(-3f, -3f));
        fill.AnchorMax = new Vector2(0.726f, 1f);
        canvas.LayOut(1080, 1920);
        Assert.Equal(bar.Bounds.MinX + 3f, fill.Bounds.MinX, 3);
        Assert.Equal(bar.Bounds.MinX + 500f * 0.726f - 3f, fill.Bounds.MaxX, 3);
        Assert.Equal(bar.Bounds.MinY + 3f, fill.Bounds.MinY, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void Nested_rectangles_land_on_screen_through_the_scaler(int width, int height)
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var header = UiBuilder.Anchored(canvas.SceneObject, "Header", new(0f, 1f), new(1f, 1f), new(0f, -180f), Vector2.Zero);
        var chip = UiBuilder.Centered(header.SceneObject, "Chip", new(75f, -38f), new(140f, 62f));
        canvas.LayOut(width, height);
        float scale = UiLayout.ScaleFactor(width, height, 1080f, 1920f, 0.5f);
        Assert.Equal(Round(new Rect(0f, 0f, width, 180f * scale)), Round(header.ScreenRect));
        float centreX = width / 2f + 75f * scale;
        float centreY = (90f + 38f) * scale;
        var expected = new Rect(centreX - 70f * scale, centreY - 31f * scale, 140f * scale, 62f * scale);
        Assert.Equal(Round(expected), Round(chip.ScreenRect));
    }

    [Theory]
    [InlineData(1280, 720, 437f, 405f)]
    [InlineData(540, 960, 0f, 540f)]
    public void A_canvas_over_a_camera_lays_out_in_the_camera_picture_alone(int width, int height, float columnX, float columnWidth)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.MaxAspect = 9f / 16f;
        var canvas = UiBuilder.Canvas(scene);
        canvas.Camera = camera;
        var bar = UiBuilder.Anchored(canvas.SceneObject, "CardBar", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, 300f));
        var button = UiBuilder.Button(canvas.SceneObject, "Card", new(-375f, -30f), new(225f, 170f), null, Color.White);

        canvas.LayOut(width, height);

        float scale = columnWidth / 1080f;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(Round(new Rect(columnX, height - 300f * scale, columnWidth, 300f * scale)), Round(bar.ScreenRect));
        var centre = new Vector2(columnX + columnWidth / 2f - 375f * scale, height / 2f + 30f * scale);
        Assert.Same(button.TargetGraphic, canvas.Raycast(centre.X, centre.Y));
        canvas.Camera = null;
        canvas.LayOut(width, height);
        Assert.Equal(Round(new Rect(0f, height - 300f * canvas.ScaleFactor, width, 300f * canvas.ScaleFactor)), Round(bar.ScreenRect));
    }

    [Fact]
    public void Graphics_draw_parents_first_and_siblings_in_creation_order()
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var root = canvas.SceneObject;
        var backdrop = UiBuilder.Image(UiBuilder.Centered(root, "Backdrop", Vector2.Zero, new(10f, 10f)), Color.White);
        var pageHost = UiBuilder.Centered(root, "PageHost", Vector2.Zero, new(10f, 10f));
        var status = UiBuilder.Image(UiBuilder.Centered(root, "Status", Vector2.Zero, new(10f, 10f)), Color.White);
        var page = UiBuilder.Image(UiBuilder.Centered(pageHost.SceneObject, "Page", Vector2.Zero, new(10f, 10f)), Color.White);
        var label = UiBuilder.Text(page.SceneObject, "A", 10, UiTextAnchor.MiddleCenter, Vector2.Zero, new(10f, 10f));
        canvas.LayOut(1080, 1920);
        Assert.Equal(new UiGraphic[] { backdrop, page, label, status }, canvas.Entries.Select(e => e.Graphic));
    }

    [Fact]
    public void Inactive_branches_are_left_out_of_the_layout()
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var shown = UiBuilder.Image(UiBuilder.Centered(canvas.SceneObject, "Shown", Vector2.Zero, new(10f, 10f)), Color.White);
        var hiddenRoot = UiBuilder.Centered(canvas.SceneObject, "Hidden", Vector2.Zero, new(10f, 10f));
        var hiddenChild = UiBuilder.Image(UiBuilder.Centered(hiddenRoot.SceneObject, "Child", Vector2.Zero, new(5f, 5f)), Color.White);
        hiddenRoot.SceneObject.SetActive(false);
        canvas.LayOut(1080, 1920);
        Assert.Equal([shown], canvas.Entries.Select(e => e.Graphic));
        Assert.DoesNotContain(hiddenChild, canvas.Entries.Select(e => e.Graphic));
    }

    private static Rect Round(Rect rect) => new(MathF.Round(rect.X, 2), MathF.Round(rect.Y, 2), MathF.Round(rect.Width, 2), MathF.Round(rect.Height, 2));
}

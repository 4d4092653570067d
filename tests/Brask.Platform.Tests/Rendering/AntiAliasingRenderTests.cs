using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class AntiAliasingRenderTests(WindowFixture window)
{
    private static readonly ShaderLibrary shaders = ShaderLibrary.CreateBuiltIn();

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(4, true, true)]
    [InlineData(4, false, true)]
    public void The_window_picture_has_smoothed_edges_only_with_anti_aliasing(int antiAliasing, bool edgeFilter, bool smoothed)
    {
        // A flat white cube turned on black: without anti-aliasing every pixel is one or the other.
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        var cube = scene.Add(PrimitiveShape.Cube, Vector3.Zero, new Vector3(2.5f), new Material(shaders.Find(ShaderNames.UnlitColor)!) { Color = Color.White });
        cube.Transform.LocalEulerAngles = new Vector3(0, 0, 27);
        int previous = Graphics.Display.AntiAliasing;
        Graphics.Display.AntiAliasing = antiAliasing;
        try
        {
            string method = antiAliasing <= 1 ? "off" : edgeFilter ? "edge-filter" : "multisampled";
            var picture = window.Run(() => Picture.OfWindowHere(scene, $"anti-aliasing-{antiAliasing}-{method}", options => options with { UseEdgeFilter = edgeFilter }));

            int between = 0, white = 0;
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    float brightness = Picture.Brightness(picture.GetPixel(x, y));
                    if (brightness > 0.9f) white++;
                    else if (brightness > 0.1f) between++;
                }
            Assert.True(white > 10_000, $"white pixels: {white}");
            if (smoothed) Assert.True(between > 200, $"edge pixels between black and white: {between}");
            else Assert.True(between < 20, $"edge pixels between black and white: {between}");
        }
        finally
        {
            Graphics.Display.AntiAliasing = previous;
        }
    }
    [Theory]
    [InlineData(640, 480, 0, 640, 480)]
    [InlineData(720, 1280, 720 * 1280, 720, 1280)]
    [InlineData(1080, 1920, 720 * 1280, 720, 1280)]
    [InlineData(1280, 720, 640 * 360, 640, 360)]
    [InlineData(1000, 1000, 250_000, 500, 500)]
    public void A_window_above_the_pixel_cap_gets_a_picture_of_its_shape_within_it(int width, int height, int cap, int pictureWidth, int pictureHeight) =>
        Assert.Equal((pictureWidth, pictureHeight), Platform.Desktop.WindowTarget.PictureSize(width, height, cap));

    [Fact]
    public void A_picture_capped_below_the_window_is_stretched_over_it_in_place()
    {
        // An off-centre white cube on black: the stretched picture puts it where the full one does.
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0.7f, 0f), new Vector3(1.6f), new Material(shaders.Find(ShaderNames.UnlitColor)!) { Color = Color.White });
        var full = window.Run(() => Picture.OfWindowHere(scene, "picture-uncapped", options => options with { MaxPicturePixels = 0 }));
        int quarter = full.Width * full.Height / 4;
        var capped = window.Run(() => Picture.OfWindowHere(scene, "picture-capped", options => options with { MaxPicturePixels = quarter }));

        var (fullCount, fullX, fullY) = WhiteArea(full);
        var (cappedCount, cappedX, cappedY) = WhiteArea(capped);
        Assert.Equal((full.Width, full.Height), (capped.Width, capped.Height));
        Assert.True(fullCount > 5_000, $"white pixels: {fullCount}");
        Assert.InRange(cappedCount, fullCount * 0.9, fullCount * 1.1);
        Assert.InRange(cappedX, fullX - 1.5, fullX + 1.5);
        Assert.InRange(cappedY, fullY - 1.5, fullY + 1.5);
    }

    /// <summary>How many pixels are bright, and their centre.</summary>
    private static (int Count, double X, double Y) WhiteArea(Texture picture)
    {
        int count = 0;
        double x = 0, y = 0;
        for (int row = 0; row < picture.Height; row++)
            for (int column = 0; column < picture.Width; column++)
            {
                if (Picture.Brightness(picture.GetPixel(column, row)) < 0.5f) continue;
                count++;
                x += column;
                y += row;
            }
        return (count, x / Math.Max(1, count), y / Math.Max(1, count));
    }
}

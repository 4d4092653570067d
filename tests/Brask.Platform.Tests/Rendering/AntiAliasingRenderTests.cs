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
}

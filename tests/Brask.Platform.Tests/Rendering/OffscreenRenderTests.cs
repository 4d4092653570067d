/*
 * Tests Camera.RenderToTexture on a picture meant to be laid over something else: the empty
 * corners must have zero alpha, the subject must be opaque, and its outline must be smoothed. The
 * camera renders through the backend that Picture.WithBackend installs for the call, and the
 * returned texture is then read pixel by pixel.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class OffscreenRenderTests(WindowFixture window)
{
    [Fact]
    public void An_offscreen_render_is_transparent_where_empty_and_opaque_on_its_subject()
    {
        var scene = new TestScene();
        scene.Camera.Enabled = false;
        // Alpha 0 in the background is what the corner checks below look for.
        scene.Camera.BackgroundColor = new Color(0.018f, 0.035f, 0.075f, 0f);
        // Layer 30 ties camera, light and cube together. The large green sphere on layer 0 lies
        // outside this mask and must leave no trace.
        scene.Camera.CullingMask = 1 << 30;
        scene.LookFrom(new Vector3(2.5f, 2f, -4f), Vector3.Zero);
        scene.AddDirectional(new Vector3(38, -32, 0), intensity: 1.45f).CullingMask = 1 << 30;
        scene.Add(PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.4f), TestScene.Lit(new Color(1f, 0.55f, 0.08f)), layer: 30);
        scene.Add(PrimitiveShape.Sphere, new Vector3(0, 0, 3f), new Vector3(30f), TestScene.Lit(new Color(0, 1, 0)), layer: 0);

        var texture = Picture.WithBackend(window, () => scene.Camera.RenderToTexture(128, 128, "offscreen-card"));

        Assert.NotNull(texture);
        Picture.Save(window, texture!, "offscreen-card");
        Assert.Equal((128, 128, false), (texture!.Width, texture.Height, texture.Mipmaps));
        foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) })
            Assert.Equal(0f, texture.GetPixel(x, y).A);
        var centre = Picture.Mean(texture, 64, 64);
        Assert.Equal(1f, centre.A, 2);
        Assert.True(centre.R > centre.B + 0.3f, $"the subject's colour shows in the centre: {centre}");
        Assert.True(CountPartlyCovered(texture) > 20, "multisampling leaves partly covered pixels along the silhouette");
    }

    private static int CountPartlyCovered(Texture texture)
    {
        int count = 0;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                // Without smoothing, alpha would jump from 0 to 1 at the silhouette and nothing
                // would fall between these limits.
                float alpha = texture.GetPixel(x, y).A;
                if (alpha > 0.1f && alpha < 0.9f) count++;
            }
        return count;
    }
}

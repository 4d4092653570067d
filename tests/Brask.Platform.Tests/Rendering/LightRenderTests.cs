/*
 * Tests, on rendered pictures, which parts a light reaches: first by culling mask, then by a point
 * light's range. Each test starts from the dim scene made by Dark, adds a light and two grey cubes
 * at x = -1.2 and x = 1.2, draws them through Picture.OfWindow, and samples the picture where each
 * cube's front face lands on screen. The lit cube must pass a brightness or warmth threshold,
 * while the other must stay near the ambient level.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class LightRenderTests(WindowFixture window)
{
    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f);

    [Fact]
    public void A_light_with_a_culling_mask_lights_only_the_parts_on_its_layers()
    {
        var scene = Dark();
        // Bit 0 alone is set, so the light covers layer 0 and leaves out the cube on layer 5.
        scene.AddDirectional(Vector3.Zero, intensity: 1.2f).CullingMask = 1 << 0;
        var onLayer = scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, TestScene.Lit(Grey), layer: 0);
        var offLayer = scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(Grey), layer: 5);

        var picture = Picture.OfWindow(window, scene, "light-culling-mask-lights-left-only");

        Assert.True(Brightness(picture, scene, onLayer) > 0.5f);
        Assert.True(Brightness(picture, scene, offLayer) < 0.15f);
    }

    [Fact]
    public void A_point_light_brightens_parts_within_its_range_only()
    {
        var scene = Dark();
        var point = scene.Scene.CreateObject("Point").AddComponent<Light>();
        point.Type = LightType.Point;
        point.Intensity = 3f;
        point.Range = 2.5f;
        point.Color = new Color(1f, 0.38f, 0.06f);
        // The near cube's front face centre is 0.7 units from the light. The far one's is
        // sqrt(2.4² + 0.7²) = 2.5 units away, right at the edge of the range.
        point.Transform.Position = new Vector3(-1.2f, 0, -1.2f);
        var near = scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, TestScene.Lit(Grey));
        var far = scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(Grey));

        var picture = Picture.OfWindow(window, scene, "point-light-near-left");

        var nearColour = Sample(picture, scene, near);
        Assert.True(nearColour.R > 0.4f && nearColour.R > nearColour.B + 0.2f, $"warm light on the near cube: {nearColour}");
        Assert.True(Picture.Brightness(Sample(picture, scene, far)) < 0.15f);
    }

    private static TestScene Dark()
    {
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        return scene;
    }

    private static float Brightness(Texture picture, TestScene scene, MeshRenderer part) => Picture.Brightness(Sample(picture, scene, part));

    private static Color Sample(Texture picture, TestScene scene, MeshRenderer part)
    {
        // A unit cube's face towards the camera lies half a unit nearer along z, so this projects
        // a point on the visible surface and not the cube's hidden centre.
        var front = part.Transform.Position - new Vector3(0, 0, 0.5f);
        var point = scene.Camera.WorldToScreenPoint(front);
        return Picture.Mean(picture, (int)point.X, (int)point.Y);
    }
}

/*
 * Tests the rendered picture of whole scenes: orientation, face culling, layers, visibility
 * switches, fog and emission. Each test sets up a TestScene with a camera and a light, draws it
 * once through Picture.OfWindow and then measures pixels. Questions of where or whether something
 * appears are answered by counting pixels of a dominant colour in a region; questions of shade are
 * answered by Sample, which projects a world position onto the picture. The thresholds are loose,
 * so small shading changes don't break the tests.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class SceneRenderTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    [Fact]
    public void A_camera_looking_down_plus_z_shows_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.AddDirectional(new Vector3(20, 10, 0));
        scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(1, 0, 0)));
        scene.Add(PrimitiveShape.Sphere, new Vector3(0, 1.8f, 0), Vector3.One, TestScene.Lit(new Color(0, 1, 0)));

        var picture = Picture.OfWindow(window, scene, "red-cube-at-plus-x");

        // The cube spans x from 0.7 to 1.7, wholly right of the view's centre, so a mirrored image
        // would fill the left half and fail both checks.
        int redRight = Picture.CountDominant(picture, 0, W / 2, 0, W, H);
        int redLeft = Picture.CountDominant(picture, 0, 0, 0, W / 2, H);
        Assert.True(redRight > 2000, $"red cube pixels on the right: {redRight}");
        Assert.Equal(0, redLeft);
        // Row 0 is the top of the picture, so y below H / 2 is the upper half, where the sphere
        // from y = 1.3 to 2.3 belongs.
        int greenTop = Picture.CountDominant(picture, 1, 0, 0, W, H / 2);
        int greenBottom = Picture.CountDominant(picture, 1, 0, H / 2, W, H);
        Assert.True(greenTop > 1000, $"green sphere pixels at the top: {greenTop}");
        Assert.Equal(0, greenBottom);
    }

    [Fact]
    public void The_lit_face_of_a_cube_is_its_near_face_not_the_one_behind()
    {
        // Wrong winding would cull the near faces and show the unlit far ones.
        var scene = new TestScene();
        // With no ambient light, a face turned away from the light stays black, which separates
        // near from far faces clearly.
        scene.Settings.AmbientLight = Color.Black;
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        // With zero rotation the light shines along +z, the same way the camera looks, so it
        // strikes the face the camera sees.
        scene.AddDirectional(Vector3.Zero);
        scene.Add(PrimitiveShape.Cube, Vector3.Zero, new Vector3(2f), TestScene.Lit(new Color(0.9f, 0.9f, 0.9f)));

        var picture = Picture.OfWindow(window, scene, "near-face-lit-from-behind-camera");

        Assert.True(Picture.Brightness(Picture.Mean(picture, W / 2, H / 2)) > 0.6f);
    }

    /// <summary>
    /// A mask of -1 has all bits set and shows both cubes; the other two rows set a single bit and
    /// show one cube each.
    /// </summary>
    [Theory]
    [InlineData(-1, true, true)]
    [InlineData(1 << 0, true, false)]
    [InlineData(1 << 5, false, true)]
    public void A_camera_draws_only_the_layers_of_its_culling_mask(int mask, bool layer0Visible, bool layer5Visible)
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.Camera.CullingMask = mask;
        scene.AddDirectional(new Vector3(20, 10, 0));
        scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(1, 0, 0)), layer: 0);
        scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(0, 0, 1)), layer: 5);

        var picture = Picture.OfWindow(window, scene, $"culling-mask-{mask:X8}");

        // Each cube has its own colour, so counting over the whole window tells which layer was
        // drawn.
        Assert.Equal(layer0Visible, Picture.CountDominant(picture, 0, 0, 0, W, H) > 1000);
        Assert.Equal(layer5Visible, Picture.CountDominant(picture, 2, 0, 0, W, H) > 1000);
    }

    [Fact]
    public void A_disabled_renderer_and_an_inactive_object_draw_nothing()
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.AddDirectional(new Vector3(20, 10, 0));
        // The two switches are tested on separate cubes: one turns off the renderer component, the
        // other deactivates the whole object. Both are red, so a single count of zero covers them.
        scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(1, 0, 0))).Enabled = false;
        scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(1, 0, 0))).SceneObject.SetActive(false);

        var picture = Picture.OfWindow(window, scene, "disabled-and-inactive");

        Assert.Equal(0, Picture.CountDominant(picture, 0, 0, 0, W, H));
    }

    [Fact]
    public void A_fogged_far_cube_is_nearer_the_fog_colour_than_a_near_one()
    {
        var fog = new Color(0.55f, 0.6f, 0.7f);
        var scene = new TestScene();
        // Background and fog share one colour, so a fully fogged part would blend into the
        // backdrop.
        scene.Camera.BackgroundColor = fog;
        scene.Settings.Fog = true;
        scene.Settings.FogColor = fog;
        scene.Settings.FogStart = 4f;
        scene.Settings.FogEnd = 30f;
        scene.LookFrom(Vector3.Zero, new Vector3(0, 0, 1));
        scene.AddDirectional(new Vector3(20, 10, 0));
        var red = TestScene.Lit(new Color(0.9f, 0.1f, 0.1f));
        var near = scene.Add(PrimitiveShape.Cube, new Vector3(-1.5f, 0, 6f), Vector3.One, red);
        // At four times the distance the cube is four times as large, so both look about the same
        // size and fog is the main difference. Its centre at depth 24 lies 20/26 of the way from
        // fog start to fog end, against 2/26 for the near cube at depth 6.
        var far = scene.Add(PrimitiveShape.Cube, new Vector3(6f, 0, 24f), new Vector3(4f), red);

        var picture = Picture.OfWindow(window, scene, "fog-near-and-far");

        var nearColour = Sample(picture, scene.Camera, near.Transform.Position);
        var farColour = Sample(picture, scene.Camera, far.Transform.Position);
        // The far sample must be closer to the fog colour by a clear margin of 0.2, so slight
        // differences in shading can't decide the result.
        Assert.True(Picture.Distance(farColour, fog) < Picture.Distance(nearColour, fog) - 0.2f, $"near {nearColour}, far {farColour}");
        // Guards against fog that swallows everything, which the comparison above alone might let
        // through.
        Assert.True(nearColour.R > nearColour.G + 0.3f, $"the near cube still shows its own colour: {nearColour}");
    }

    [Fact]
    public void An_emissive_part_is_brighter_than_the_same_colour_without_emission()
    {
        var colour = new Color(0.3f, 0.12f, 0.1f);
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.AddDirectional(new Vector3(20, 10, 0));
        var plain = scene.Add(PrimitiveShape.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, TestScene.Lit(colour));
        // Same base colour, shape and light as the plain cube, so the emission factor has to
        // account for the brightness gap.
        var glowing = scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(colour, emissionFactor: 2.2f));

        var picture = Picture.OfWindow(window, scene, "emissive-right-plain-left");

        var plainColour = Sample(picture, scene.Camera, plain.Transform.Position);
        var glowingColour = Sample(picture, scene.Camera, glowing.Transform.Position);
        Assert.True(Picture.Brightness(glowingColour) > Picture.Brightness(plainColour) + 0.2f, $"plain {plainColour}, glowing {glowingColour}");
    }

    private static Color Sample(Texture picture, Camera camera, Vector3 world)
    {
        // The projected point is the object's centre, but the pixel shows the surface in front of
        // it: for a cube at x = 1.2 the line of sight crosses the near face at x = 1.1, well
        // inside its edges. The mean over a 5 × 5 square evens out single-pixel noise.
        var point = camera.WorldToScreenPoint(world);
        return Picture.Mean(picture, (int)point.X, (int)point.Y);
    }
}

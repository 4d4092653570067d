/*
 * Renders a cube on grey ground and compares the brightness of ground points to tell where its
 * shadow falls. GroundAndCube builds the scene, Picture draws it through the shared window, and
 * Shot turns a world point into a pixel of the finished picture. The tests cover a caster that
 * stands still, one that moves once, one that moves each frame through Bobbing, and a second
 * camera that cannot see the caster. Where frames follow each other, one renderer draws them all,
 * so depth it kept from earlier frames can show up as a wrong shadow.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class ShadowRenderTests(WindowFixture window)
{
    [Fact]
    public void The_shadow_of_a_cube_darkens_the_ground_beside_it_and_nowhere_else()
    {
        var withShadow = Render(castShadows: true, "shadow-cube-casting");
        var without = Render(castShadows: false, "shadow-cube-not-casting");

        // The light comes down from +x at 45 degrees, so a unit cube's shadow lies on -x.
        var shadowed = new Vector3(-1.1f, 0f, 0f);
        // This point is on the light's side of the cube, which ends at x 0.5. Its brightness may
        // drop by at most 0.03 when shadows are on.
        var lit = new Vector3(1.6f, 0f, 0f);
        float darkened = Picture.Brightness(withShadow.Sample(shadowed));
        float plain = Picture.Brightness(without.Sample(shadowed));
        // The factor asks for a clear difference: if the plain ground measures 0.6, the shadowed
        // ground has to be below 0.45.
        Assert.True(darkened < plain * 0.75f, $"ground in the shadow {darkened} against {plain} without it");
        Assert.InRange(Picture.Brightness(withShadow.Sample(lit)), Picture.Brightness(without.Sample(lit)) - 0.03f, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_caster_that_stood_still_and_then_moves_takes_its_shadow_along(bool keepStillCasters)
    {
        var (scene, cube) = GroundAndCube();
        // The cube's upper edge at x -0.5 and height 1 throws its shadow at 45 degrees to x -1.5,
        // so -1.1 lies inside the dark strip from -0.5 to -1.5. Moving the cube 3 along z, across
        // the light, shifts the strip by the same 3.
        var oldShadow = new Vector3(-1.1f, 0f, 0f);
        var newShadow = new Vector3(-1.1f, 0f, 3f);

        // The textures and the renderer are created, used and disposed inside window.Run, and the
        // pictures are handed out. One renderer serves all three phases, so whatever it kept while
        // the cube stood still is present when the cube moves.
        var (standing, moved, settledAgain) = window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            // Without a map of their own, still casters are drawn with the moving ones every frame.
            using var renderer = new Platform.Desktop.DesktopRenderer(textures, Platform.Desktop.RendererOptions.ForDriver() with { KeepStillCasters = keepStillCasters });
            // Still for several frames (its depth is then kept between frames), moved once, then still again.
            var first = Picture.Frames(renderer, scene, 4, $"shadow-still-caster-before-kept-{keepStillCasters}");
            cube.Transform.LocalPosition = new Vector3(0, 0.5f, 3f);
            // A single frame follows the move, so a shadow that lags behind by a frame fails here.
            var second = Picture.Frames(renderer, scene, 1, $"shadow-still-caster-moved-kept-{keepStillCasters}");
            var third = Picture.Frames(renderer, scene, 4, $"shadow-still-caster-settled-again-kept-{keepStillCasters}");
            return (first, second, third);
        });

        foreach (var (shot, name) in new[] { (standing, "standing"), (moved, "moved"), (settledAgain, "settled again") })
        {
            var at = new Shot(shot, scene.Camera);
            float oldSpot = Picture.Brightness(at.Sample(oldShadow));
            float newSpot = Picture.Brightness(at.Sample(newShadow));
            // Both spots come from the same picture. Before the move the old spot must be the dark
            // one, and in the two later pictures the new spot must be.
            if (shot == standing) Assert.True(oldSpot < newSpot * 0.75f, $"{name}: shadow {oldSpot} against open ground {newSpot}");
            else Assert.True(newSpot < oldSpot * 0.75f, $"{name}: shadow {newSpot} against the ground it left {oldSpot}");
        }
    }

    [Fact]
    public void A_caster_that_moves_every_frame_has_its_shadow_where_it_went_from_the_next_frame_on()
    {
        var (scene, cube) = GroundAndCube();
        var oldShadow = new Vector3(-1.1f, 0f, 0f);
        var newShadow = new Vector3(-1.1f, 0f, 3f);

        var (before, after) = window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            using var renderer = new Platform.Desktop.DesktopRenderer(textures);
            // A hair's breadth each frame keeps the cube among the moving casters throughout.
            var bobbing = new Bobbing(cube.Transform);
            var first = Picture.Frames(renderer, scene, 4, "shadow-moving-caster-before", bobbing.Step);
            // This does not move the cube by itself. The next Step computes the position from the
            // new Base.
            bobbing.Base = new Vector3(0, 0.5f, 3f);
            var second = Picture.Frames(renderer, scene, 2, "shadow-moving-caster-after", bobbing.Step);
            return (first, second);
        });

        var start = new Shot(before, scene.Camera);
        Assert.True(Picture.Brightness(start.Sample(oldShadow)) < Picture.Brightness(start.Sample(newShadow)) * 0.75f, "no shadow under the moving cube");
        var end = new Shot(after, scene.Camera);
        float left = Picture.Brightness(end.Sample(oldShadow)), reached = Picture.Brightness(end.Sample(newShadow));
        Assert.True(reached < left * 0.75f, $"shadow at the new place {reached} against the place left {left}");
    }

    [Fact]
    public void A_still_casters_shadow_stays_where_a_moving_caster_passed_through_it()
    {
        var (scene, _) = GroundAndCube();
        // A small cube bobbing inside the still cube's shadow, in the path of the light that the
        // still cube blocks, and then gone elsewhere.
        var small = scene.Add(PrimitiveShape.Cube, new Vector3(-1f, 0.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), TestScene.Lit(new Color(0.9f, 0.3f, 0.2f)));
        // The still cube's shadow covers x from -1.5 to -0.5 and z from -0.5 to 0.5, so all four
        // points lie in it. The first is also in the path of the small cube's own shadow, which is
        // only 0.3 wide in z, and the others lie beside it. The open point at z -2 is clear of
        // both.
        Vector3[] shadowed = [new(-1.1f, 0f, 0f), new(-0.7f, 0f, -0.35f), new(-0.7f, 0f, 0.35f), new(-1.3f, 0f, 0.35f)];
        var open = new Vector3(-1.1f, 0f, -2f);

        var after = window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            using var renderer = new Platform.Desktop.DesktopRenderer(textures);
            var bobbing = new Bobbing(small.Transform);
            // The picture is ignored: these frames only give the renderer a moving caster inside
            // the still shadow before it leaves.
            Picture.Frames(renderer, scene, 4, "shadow-still-with-moving-inside", bobbing.Step);
            bobbing.Base = new Vector3(2f, 0.2f, 3f);
            return Picture.Frames(renderer, scene, 3, "shadow-still-after-moving-left", bobbing.Step);
        });

        var shot = new Shot(after, scene.Camera);
        float ground = Picture.Brightness(shot.Sample(open));
        foreach (var point in shadowed)
        {
            float kept = Picture.Brightness(shot.Sample(point));
            Assert.True(kept < ground * 0.75f, $"the still cube's shadow at {point}: {kept} against open ground {ground}");
        }
    }

    [Fact]
    public void A_second_camera_that_does_not_see_a_moving_caster_shows_none_of_its_shadow()
    {
        // The cube goes on layer 1 while the ground stays on layer 0, so a culling mask can hide
        // one without the other.
        var (scene, cube) = GroundAndCube(cubeLayer: 1);
        // The same view, blind to the cube's layer: its light box is the main camera's, its casters are not.
        var blind = scene.Scene.CreateObject("Blind camera").AddComponent<Camera>();
        // The camera is disabled, and its picture comes from the explicit RenderToTexture call
        // below.
        blind.Enabled = false;
        blind.FieldOfView = scene.Camera.FieldOfView;
        blind.NearClip = scene.Camera.NearClip;
        blind.FarClip = scene.Camera.FarClip;
        blind.BackgroundColor = scene.Camera.BackgroundColor;
        // Clears bit 1 and leaves the other bits set, so layer 1 is hidden and the ground on layer
        // 0 is still drawn.
        blind.CullingMask = ~(1 << 1);
        blind.Transform.Position = scene.Camera.Transform.Position;
        blind.Transform.Rotation = scene.Camera.Transform.Rotation;
        var shadow = new Vector3(-1.1f, 0f, 0f);
        var open = new Vector3(1.6f, 0f, 0f);

        var (seen, unseen) = window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            using var renderer = new Platform.Desktop.DesktopRenderer(textures);
            var previous = Graphics.Backend;
            // RenderToTexture is given no renderer, so the static backend is pointed at the one
            // that also draws the main camera. The finally block restores it for later tests.
            Graphics.Backend = renderer;
            try
            {
                var bobbing = new Bobbing(cube.Transform);
                Texture? blindPicture = null;
                var main = Picture.Frames(renderer, scene, 4, "shadow-moving-caster-main-camera", () =>
                {
                    // The cube moves before the blind camera renders, so that render sees it as a
                    // moving caster. Each call replaces blindPicture, leaving the last one to be
                    // checked, and the non-null return relies on the callback having run.
                    bobbing.Step();
                    blindPicture = blind.RenderToTexture(WindowFixture.Width, WindowFixture.Height, "shadow-moving-caster-blind-camera");
                });
                return (main, blindPicture!);
            }
            finally
            {
                Graphics.Backend = previous;
            }
        });

        Picture.Save(window, unseen, "shadow-moving-caster-blind-camera");
        var withCube = new Shot(seen, scene.Camera);
        Assert.True(Picture.Brightness(withCube.Sample(shadow)) < Picture.Brightness(withCube.Sample(open)) * 0.75f, "the main camera shows the cube's shadow");
        var withoutCube = new Shot(unseen, blind);
        float spot = Picture.Brightness(withoutCube.Sample(shadow)), ground = Picture.Brightness(withoutCube.Sample(open));
        // Here the two spots should match closely: with open ground at 0.5, the place of the
        // shadow must measure more than 0.45.
        Assert.True(spot > ground * 0.9f, $"the blind camera shows a shadow {spot} against open ground {ground}");
    }

    private sealed class Bobbing(Transform transform)
    {
        private int frame;

        public Vector3 Base { get; set; } = transform.LocalPosition;

        /// <summary>
        /// The offset alternates between 0.001 and 0, so each step differs from the one before.
        /// Adding it to Base instead of the current position keeps the cube from drifting.
        /// </summary>
        public void Step() => transform.LocalPosition = Base + new Vector3(0, ++frame % 2 * 0.001f, 0);
    }

    /// <summary>A grey ground, a unit cube standing on it at the origin, and a soft-shadowing light from +x at 45 degrees.</summary>
    private static (TestScene Scene, MeshRenderer Cube) GroundAndCube(int cubeLayer = 0)
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 7, -7), Vector3.Zero);
        scene.AddDirectional(new Vector3(45, -90, 0), intensity: 1.2f, shadows: LightShadows.Soft);
        // The slab is 0.1 thick and centred at -0.05, which puts its top at y 0, the height at
        // which the tests sample. The unit cube centred at 0.5 then stands exactly on it.
        scene.Add(PrimitiveShape.Cube, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), TestScene.Lit(new Color(0.7f, 0.7f, 0.7f)));
        var cube = scene.Add(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), Vector3.One, TestScene.Lit(new Color(0.2f, 0.4f, 0.9f)), cubeLayer);
        return (scene, cube);
    }

    /// <summary>
    /// Builds a fresh scene on each call, so two renders differ only in whether the cube casts.
    /// </summary>
    private Shot Render(bool castShadows, string name)
    {
        var (scene, cube) = GroundAndCube();
        cube.CastShadows = castShadows;
        return new Shot(Picture.OfWindow(window, scene, name), scene.Camera);
    }

    private sealed record Shot(Texture Picture, Camera Camera)
    {
        public Color Sample(Vector3 world)
        {
            var point = Camera.WorldToScreenPoint(world);
            // Averages the picture around the projected point, with the coordinates cut to whole
            // pixels. The helper class needs its qualifier because the record's own Picture
            // property hides the name.
            return Rendering.Picture.Mean(Picture, (int)point.X, (int)point.Y);
        }
    }
}

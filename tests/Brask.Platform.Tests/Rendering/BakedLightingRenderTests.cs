using System.Globalization;
using System.Numerics;
using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Surface programs with the lights written in as constants against programs that read them from uniforms.</summary>
[Collection(WindowCollection.Name)]
public sealed class BakedLightingRenderTests(WindowFixture window)
{
    private static readonly Color Blue = new(0.1f, 0.35f, 1f);
    private static readonly Color Orange = new(1f, 0.38f, 0.06f);

    [Fact]
    public void Lights_written_into_the_programs_draw_the_picture_the_uniforms_draw()
    {
        var (scene, _, _) = LitScene();
        var fromUniforms = window.Run(() => Picture.OfWindowHere(scene, "lighting-from-uniforms", options => options with { BakeLighting = false }));
        bool baked = false;
        // The constants are written into GLSL, which wants a decimal point whatever the culture.
        var previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var written = window.Run(() => Picture.OfWindowHere(scene, "lighting-written-in", options => options with { BakeLighting = true, RendersToSettleLighting = 1 },
                renderer => baked = renderer.LastRenderBaked));

            Assert.True(baked, "the render drew with the lighting written in");
            Assert.True(LargestDifference(fromUniforms, written) <= 3, $"largest channel difference {LargestDifference(fromUniforms, written)}");
        }
        finally
        {
            CultureInfo.CurrentCulture = previousCulture;
        }
    }

    [Fact]
    public void A_light_that_changes_shows_at_once_and_is_written_in_again_once_it_settles()
    {
        var (scene, lit, point) = LitScene();
        window.Run(() =>
        {
            using var textures = new TextureCache();
            using var renderer = new DesktopRenderer(textures, RendererOptions.ForDriver() with { BakeLighting = true, RendersToSettleLighting = 3 });
            var before = Picture.Frames(renderer, scene, 3, "lighting-settled-blue");
            Assert.True(renderer.LastRenderBaked);

            point.Color = Orange;
            var changed = Picture.Frames(renderer, scene, 1, "lighting-changed-orange");
            Assert.False(renderer.LastRenderBaked);
            var settled = Picture.Frames(renderer, scene, 3, "lighting-settled-orange");
            Assert.True(renderer.LastRenderBaked);

            var blueSide = Sample(before, scene, lit);
            var orangeSide = Sample(changed, scene, lit);
            Assert.True(blueSide.B > blueSide.R + 0.1f, $"blue light before: {blueSide}");
            Assert.True(orangeSide.R > orangeSide.B + 0.1f, $"orange light at once: {orangeSide}");
            Assert.True(Picture.Distance(orangeSide, Sample(settled, scene, lit)) < 0.02f, "the settled programs draw the changed light");
            return 0;
        });
    }

    /// <summary>A fill light, a shadowing key light, a near and a far point light, fog and ambient light over a ground, a cube and a sphere.</summary>
    private static (TestScene Scene, MeshRenderer Lit, Light Point) LitScene()
    {
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(0.12f, 0.13f, 0.16f);
        scene.Settings.Fog = true;
        scene.Settings.FogColor = new Color(0.3f, 0.32f, 0.35f);
        scene.Settings.FogStart = 6.5f;
        scene.Settings.FogEnd = 19.25f;
        scene.LookFrom(new Vector3(0, 6, -8), Vector3.Zero);
        // The fill light comes first, so the shadowing light is not the first directional one.
        scene.AddDirectional(new Vector3(30, 140, 0), intensity: 0.35f).Color = new Color(0.4f, 0.6f, 1f);
        scene.AddDirectional(new Vector3(50, -60, 0), intensity: 1.1f, shadows: LightShadows.Soft).ShadowStrength = 0.8f;
        var point = AddPoint(scene, new Vector3(-1.8f, 1.2f, -1.6f), Blue, 4.5f);
        AddPoint(scene, new Vector3(3f, 1f, 2f), Orange, 2.25f);
        scene.Add(PrimitiveShape.Cube, new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 14), TestScene.Lit(new Color(0.6f, 0.6f, 0.6f)));
        var lit = scene.Add(PrimitiveShape.Cube, new Vector3(-1.5f, 0.5f, 0), Vector3.One, TestScene.Lit(new Color(0.8f, 0.8f, 0.8f)));
        scene.Add(PrimitiveShape.Sphere, new Vector3(1.5f, 0.6f, 0.5f), new Vector3(1.2f, 1.2f, 1.2f), TestScene.Lit(new Color(0.9f, 0.5f, 0.3f), emissionFactor: 0.3f));
        return (scene, lit, point);
    }

    private static Light AddPoint(TestScene scene, Vector3 position, Color color, float range)
    {
        var point = scene.Scene.CreateObject("Point").AddComponent<Light>();
        point.Type = LightType.Point;
        point.Intensity = 2.5f;
        point.Range = range;
        point.Color = color;
        point.Transform.Position = position;
        return point;
    }

    private static Color Sample(Texture picture, TestScene scene, MeshRenderer part)
    {
        var front = part.Transform.Position - new Vector3(0, 0, 0.5f);
        var point = scene.Camera.WorldToScreenPoint(front);
        return Picture.Mean(picture, (int)point.X, (int)point.Y);
    }

    private static int LargestDifference(Texture a, Texture b)
    {
        int largest = 0;
        for (int i = 0; i < a.Pixels.Length; i++) largest = Math.Max(largest, Math.Abs(a.Pixels[i] - b.Pixels[i]));
        return largest;
    }
}

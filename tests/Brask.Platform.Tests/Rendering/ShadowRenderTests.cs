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
        var lit = new Vector3(1.6f, 0f, 0f);
        float darkened = Picture.Brightness(withShadow.Sample(shadowed));
        float plain = Picture.Brightness(without.Sample(shadowed));
        Assert.True(darkened < plain * 0.75f, $"ground in the shadow {darkened} against {plain} without it");
        Assert.InRange(Picture.Brightness(withShadow.Sample(lit)), Picture.Brightness(without.Sample(lit)) - 0.03f, 1f);
    }

    private Shot Render(bool castShadows, string name)
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 7, -7), Vector3.Zero);
        scene.AddDirectional(new Vector3(45, -90, 0), intensity: 1.2f, shadows: LightShadows.Soft);
        scene.Add(PrimitiveShape.Cube, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), TestScene.Lit(new Color(0.7f, 0.7f, 0.7f)));
        var cube = scene.Add(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), Vector3.One, TestScene.Lit(new Color(0.2f, 0.4f, 0.9f)));
        cube.CastShadows = castShadows;
        return new Shot(Picture.OfWindow(window, scene, name), scene.Camera);
    }

    private sealed record Shot(Texture Picture, Camera Camera)
    {
        public Color Sample(Vector3 world)
        {
            var point = Camera.WorldToScreenPoint(world);
            return Rendering.Picture.Mean(Picture, (int)point.X, (int)point.Y);
        }
    }
}

/*
 * Draws a textured cube and a moving trail in the test window and checks the colours at chosen
 * world points. Each test builds a TestScene, lets Picture.OfWindow draw it, and projects world
 * points through the scene's camera to find the pixels to average. The trail also needs the scene
 * stepped frame by frame before drawing, since its points come from its object's movement.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class SurfaceRenderTests(WindowFixture window)
{
    [Fact]
    public void A_texture_is_drawn_upright_and_unmirrored_on_the_face_towards_the_camera()
    {
        var texture = new Texture(2, 2, "quadrants");
        // Row 0 is expected at the top: red left, green right, blue below. A mirrored picture
        // would swap red and green, and an upside-down one would show blue on top. Both lower
        // texels are blue, so sampling at x 0, on their seam, is still clear.
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        texture.SetPixel(1, 0, new Color(0, 1, 0));
        texture.SetPixel(0, 1, new Color(0, 0, 1));
        texture.SetPixel(1, 1, new Color(0, 0, 1));
        texture.Linear = false;
        texture.Apply();
        var scene = new TestScene();
        scene.Settings.AmbientLight = Color.White;
        scene.LookFrom(new Vector3(0, 0, -3), Vector3.Zero);
        var material = new Material(ShaderLibrary.CreateBuiltIn().Find(ShaderNames.SpriteDefault)!);
        material.SetTexture(ShaderProperty.MainTexture, texture);
        scene.Add(PrimitiveShape.Cube, Vector3.Zero, new Vector3(2f), material);

        var picture = Picture.OfWindow(window, scene, "texture-quadrants");

        // The cube is scaled to 2, so its near face lies at z -1 and reaches from -1 to 1. Offsets
        // of 0.5 hit the middle of a quadrant.
        var topLeft = scene.Camera.WorldToScreenPoint(new Vector3(-0.5f, 0.5f, -1f));
        var topRight = scene.Camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, -1f));
        var bottom = scene.Camera.WorldToScreenPoint(new Vector3(0f, -0.5f, -1f));
        Assert.Equal(0, Dominant(Picture.Mean(picture, (int)topLeft.X, (int)topLeft.Y)));
        Assert.Equal(1, Dominant(Picture.Mean(picture, (int)topRight.X, (int)topRight.Y)));
        Assert.Equal(2, Dominant(Picture.Mean(picture, (int)bottom.X, (int)bottom.Y)));
    }

    [Fact]
    public void A_trail_leaves_a_ribbon_along_the_path_of_its_object_that_fades_towards_the_tail()
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        var shot = scene.Scene.CreateObject("Shot");
        var trail = shot.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0.3f;
        trail.MinVertexDistance = 0.05f;
        trail.StartColor = new Color(1f, 0.68f, 0.08f, 0.95f);
        trail.EndColor = new Color(1f, 0.68f, 0.08f, 0f);
        trail.SharedMaterial = new Material(ShaderLibrary.CreateBuiltIn().Find(ShaderNames.SpriteDefault)!);
        // The 21 frames of 0.04 seconds add up to 0.84, less than the trail's time of 1, so the
        // start of the path has not expired. Each step of 0.14 exceeds the minimum distance of
        // 0.05, and the object travels from x -1.4 to 1.4.
        for (int frame = 0; frame <= 20; frame++)
        {
            shot.Transform.Position = new Vector3(-1.4f + frame * 0.14f, 0, 0);
            scene.Scene.Frame(0.04f);
        }

        var picture = Picture.OfWindow(window, scene, "trail-moving-right");

        float Brightness(float x)
        {
            var point = scene.Camera.WorldToScreenPoint(new Vector3(x, 0, 0));
            return Picture.Brightness(Picture.Mean(picture, (int)point.X, (int)point.Y));
        }
        Assert.True(Brightness(1.2f) > 0.45f, $"near the head: {Brightness(1.2f)}");
        // Width and hue are the same at both ends, so the difference comes from alpha falling from
        // 0.95 to 0 over a black background.
        Assert.True(Brightness(1.2f) > Brightness(-1.1f) + 0.2f, $"head {Brightness(1.2f)}, tail {Brightness(-1.1f)}");
        // The ribbon is 0.3 wide and reaches 0.15 above its path, so a point at 0.6 must show the
        // background.
        var above = scene.Camera.WorldToScreenPoint(new Vector3(0, 0.6f, 0));
        Assert.True(Picture.Brightness(Picture.Mean(picture, (int)above.X, (int)above.Y)) < 0.05f);
    }

    /// <summary>
    /// Gives 0 for red, 1 for green and 2 for blue. Red must be strictly largest; a red and green
    /// tie above blue gives 1, and pure grey gives 2.
    /// </summary>
    private static int Dominant(Color c) => c.R > c.G && c.R > c.B ? 0 : c.G > c.B ? 1 : 2;
}

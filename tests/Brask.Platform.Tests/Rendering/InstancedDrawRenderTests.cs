using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Batches that share a mesh take their own ranges of one instance buffer.</summary>
[Collection(WindowCollection.Name)]
public sealed class InstancedDrawRenderTests(WindowFixture window)
{
    private static readonly Color[] Colors = [new(1f, 0.1f, 0.1f), new(0.1f, 1f, 0.1f), new(0.1f, 0.2f, 1f)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_batch_draws_its_own_instances_and_still_does_once_the_instance_buffer_has_grown(bool baseInstance)
    {
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(1f, 1f, 1f);
        scene.LookFrom(new Vector3(0, 0, -12), Vector3.Zero);
        var materials = Colors.Select(color => TestScene.Lit(color)).ToArray();
        // Three cubes in a row, one per material, so each material's batch is a separate range.
        var row = Enumerable.Range(0, 3).Select(i => scene.Add(PrimitiveShape.Cube, new Vector3(-3f + 3f * i, 2f, 0), Vector3.One, materials[i])).ToArray();
        window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            using var renderer = new Platform.Desktop.DesktopRenderer(textures, Platform.Desktop.RendererOptions.ForDriver() with { UseBaseInstance = baseInstance, BakeLighting = false });
            AssertRow(Picture.Frames(renderer, scene, 1, $"instances-row-base-instance-{baseInstance}"), scene, row);

            // Hundreds more small cubes behind the row outgrow the instance buffer, which is made anew.
            for (int i = 0; i < 600; i++)
                scene.Add(PrimitiveShape.Cube, new Vector3(-4f + i % 30 * 0.28f, -1f - i / 30 * 0.2f, 4f), new Vector3(0.1f, 0.1f, 0.1f), materials[i % 3]);
            AssertRow(Picture.Frames(renderer, scene, 2, $"instances-grown-base-instance-{baseInstance}"), scene, row);
            return 0;
        });
    }

    [Fact]
    public void Cubes_of_many_materials_share_one_draw_and_each_shows_its_own_colour()
    {
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(1f, 1f, 1f);
        scene.LookFrom(new Vector3(0, 0, -14), Vector3.Zero);
        var palette = new[] { new Color(1f, 0.1f, 0.1f), new Color(0.1f, 1f, 0.1f), new Color(0.1f, 0.2f, 1f), new Color(1f, 1f, 0.1f), new Color(0.1f, 1f, 1f), new Color(1f, 0.1f, 1f) };
        var cubes = palette.Select((color, i) => scene.Add(PrimitiveShape.Cube, new Vector3(-2.75f + 1.1f * i, 2f, 0), new Vector3(0.8f, 0.8f, 0.8f), TestScene.Lit(color))).ToArray();
        var unlit = new Material(ShaderLibrary.CreateBuiltIn().Find(ShaderNames.UnlitColor)!) { Color = new Color(0.5f, 0.5f, 0.5f) };
        scene.Add(PrimitiveShape.Cube, new Vector3(-3f, -2f, 0), Vector3.One, unlit);
        var texture = new Texture(2, 2, "grey");
        for (int x = 0; x < 2; x++)
            for (int y = 0; y < 2; y++)
                texture.SetPixel(x, y, new Color(0.5f, 0.5f, 0.5f));
        texture.Apply();
        var textured = new Material(ShaderLibrary.CreateBuiltIn().Find(ShaderNames.SpriteDefault)!);
        textured.SetTexture(ShaderProperty.MainTexture, texture);
        scene.Add(PrimitiveShape.Cube, new Vector3(0f, -2f, 0), Vector3.One, textured);
        // A large part of the same mesh and material draws apart, before the small ones.
        scene.Add(PrimitiveShape.Cube, new Vector3(0, -4f, 3f), new Vector3(12f, 0.5f, 1f), cubes[0].SharedMaterial!);
        int drawCalls = 0;

        var picture = window.Run(() => Picture.OfWindowHere(scene, "instances-many-materials", options => options with { BakeLighting = false },
            renderer => drawCalls = renderer.Stats.DrawCalls));

        Assert.Equal(4, drawCalls);
        for (int i = 0; i < cubes.Length; i++)
        {
            var point = scene.Camera.WorldToScreenPoint(cubes[i].Transform.Position - new Vector3(0, 0, 0.4f));
            var seen = Picture.Mean(picture, (int)point.X, (int)point.Y);
            Assert.True(Picture.Distance(seen, palette[i]) < 0.25f, $"cube {i}: expected {palette[i]}, saw {seen}");
        }
    }

    [Fact]
    public void Blended_neighbours_in_depth_order_share_a_draw_and_a_part_between_them_keeps_its_place()
    {
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(1f, 1f, 1f);
        scene.LookFrom(new Vector3(0, 0, -10), Vector3.Zero);
        var red = TestScene.Lit(new Color(1f, 0.05f, 0.05f, 0.6f));
        var green = TestScene.Lit(new Color(0.05f, 1f, 0.05f, 0.6f));
        var blue = TestScene.Lit(new Color(0.05f, 0.05f, 1f, 0.6f));
        // Back to front: two red cubes (one draw), a green sphere, a blue cube in front of it all.
        scene.Add(PrimitiveShape.Cube, new Vector3(0, 0, 6f), new Vector3(3f), red);
        scene.Add(PrimitiveShape.Cube, new Vector3(0, 0, 5f), new Vector3(3f), red);
        scene.Add(PrimitiveShape.Sphere, new Vector3(0, 0, 3.5f), new Vector3(2.5f), green);
        scene.Add(PrimitiveShape.Cube, new Vector3(0, 0, 2f), new Vector3(1.5f), blue);
        int drawCalls = 0;

        var picture = window.Run(() => Picture.OfWindowHere(scene, "instances-blended-runs", options => options with { BakeLighting = false },
            renderer => drawCalls = renderer.Stats.DrawCalls));

        Assert.Equal(3, drawCalls);
        var centre = scene.Camera.WorldToScreenPoint(Vector3.Zero);
        var seen = Picture.Mean(picture, (int)centre.X, (int)centre.Y);
        Assert.True(seen.B > seen.G && seen.G > seen.R, $"the front cube was not blended last over the sphere: {seen}");
    }

    private static void AssertRow(Texture picture, TestScene scene, MeshRenderer[] row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            var point = scene.Camera.WorldToScreenPoint(row[i].Transform.Position - new Vector3(0, 0, 0.5f));
            var seen = Picture.Mean(picture, (int)point.X, (int)point.Y);
            Assert.True(Picture.Distance(seen, Colors[i]) < 0.25f, $"cube {i}: expected {Colors[i]}, saw {seen}");
        }
    }
}

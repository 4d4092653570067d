using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class ArenaPolishTests : BattleFixture
{
    private readonly SceneObject bootstrap;

    public ArenaPolishTests() => bootstrap = new SceneObject("Bootstrap");

    private SceneObject BuiltRoot()
    {
        BraskArenaPolish.Build(bootstrap);
        var root = Scene.FindObject("Arena_Polish_ROOT");
        Assert.NotNull(root);
        return root;
    }

    private static List<SceneObject> Parts(SceneObject root, string name) =>
        root.Transform.Children.Select(child => child.SceneObject).Where(part => part.Name == name).ToList();

    [Theory]
    [InlineData("GroundPatch", 12)]
    [InlineData("TrenchCut", 10)]
    [InlineData("Sandbag", 30)]
    [InlineData("FencePost", 18)]
    [InlineData("FenceRail", 18)]
    [InlineData("TowerLeg", 16)]
    [InlineData("TowerGlow", 4)]
    [InlineData("TowerAntenna", 4)]
    [InlineData("HangarBody", 4)]
    [InlineData("HangarGlow", 4)]
    [InlineData("BaseRoadMark", 10)]
    [InlineData("SandbagNest", 20)]
    [InlineData("NestShield", 4)]
    [InlineData("SupplyCrate", 4)]
    [InlineData("SupplyCrateBand", 2)]
    [InlineData("TankTrapB", 2)]
    [InlineData("Rock", 6)]
    [InlineData("ArenaAccentLight", 2)]
    public void Parts_that_later_layers_look_up_are_named_and_counted(string name, int count)
    {
        var root = BuiltRoot();

        Assert.Same(bootstrap, root.Parent);
        Assert.Equal(count, Parts(root, name).Count);
    }

    [Fact]
    public void A_second_build_in_the_same_scene_adds_nothing()
    {
        var root = BuiltRoot();
        int parts = root.Transform.ChildCount;
        int objects = Scene.Objects.Count;

        BraskArenaPolish.Build(bootstrap);
        BraskArenaPolish.Build(null);

        Assert.Equal(parts, root.Transform.ChildCount);
        Assert.Equal(objects, Scene.Objects.Count);
    }

    [Fact]
    public void Ground_patches_alternate_colours_and_share_one_unnamed_material_per_colour()
    {
        var patches = Parts(BuiltRoot(), "GroundPatch");
        var corner = patches.Single(p => Near(p.Transform.Position, new Vector3(-4.15f, 0.115f, -8.2f)));
        var middle = patches.Single(p => Near(p.Transform.Position, new Vector3(0f, 0.115f, -8.2f)));
        var odd = Material(corner);
        var even = Material(middle);

        Assert.Equal("2E3E26FF_L", BraskMaterials.KeyOf(odd.Color, false));
        Assert.Equal(BraskMaterials.KeyOf(new Color(0.22f, 0.29f, 0.18f), false), BraskMaterials.KeyOf(even.Color, false));
        Assert.Equal(2, patches.Select(Material).Distinct().Count());
        Assert.Equal(6, patches.Count(p => Material(p) == even));
        Assert.Equal("", odd.Name);
        AssertNear([0.22f, 0.28f], [odd.Metallic, odd.Smoothness]);
        Assert.Equal(Color.Black, odd.Emission);
    }

    [Fact]
    public void Glows_are_emissive_with_their_finish_and_every_part_casts_and_receives_shadows()
    {
        var root = BuiltRoot();
        var glows = Parts(root, "TowerGlow");
        var local = glows.Where(g => g.Transform.Position.Z < 0f).Select(Material).Distinct().Single();
        var rival = glows.Where(g => g.Transform.Position.Z > 0f).Select(Material).Distinct().Single();

        AssertNear([0.35f, 0.85f], [local.Metallic, local.Smoothness]);
        AssertNear([0.088f, 1.144f, 2.2f, 2.2f], [local.Emission.R, local.Emission.G, local.Emission.B, local.Emission.A]);
        AssertNear([2.2f, 0.198f, 0.088f], [rival.Emission.R, rival.Emission.G, rival.Emission.B]);
        // The hangar glow of the player's district shares the tower glow's colour and so its material.
        Assert.Contains(local, Parts(root, "HangarGlow").Select(Material));
        Assert.All(root.Transform.Children, child =>
        {
            if (child.SceneObject.GetComponent<MeshRenderer>() is not { } renderer) return;
            Assert.True(renderer.CastShadows && renderer.ReceiveShadows && renderer.SharedMaterial != null);
        });
    }

    [Fact]
    public void Accent_lights_are_unshadowed_points_blue_over_the_local_base_and_red_over_the_rival()
    {
        var lights = Parts(BuiltRoot(), "ArenaAccentLight").Select(o => o.GetComponent<Light>()!).OrderBy(l => l.Transform.Position.Z).ToList();

        Assert.All(lights, light =>
        {
            Assert.Equal(LightType.Point, light.Type);
            Assert.Equal(LightShadows.None, light.Shadows);
            Assert.Equal(2.4f, light.Intensity);
            Assert.Equal(8f, light.Range);
        });
        Assert.Equal(new Vector3(-4.8f, 2.8f, -8.2f), lights[0].Transform.Position);
        Assert.Equal(new Color(0.1f, 0.48f, 1f), lights[0].Color);
        Assert.Equal(new Vector3(4.8f, 2.8f, 8.2f), lights[1].Transform.Position);
        Assert.Equal(new Color(1f, 0.18f, 0.06f), lights[1].Color);
    }

    [Fact]
    public void Parts_keep_their_world_placement_under_a_moved_and_turned_parent()
    {
        bootstrap.Transform.Position = new Vector3(3f, 1f, -2f);
        bootstrap.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        var root = BuiltRoot();

        var trench = Parts(root, "TrenchCut").Select(p => p.Transform.Position).ToList();
        Assert.Contains(trench, p => Near(p, new Vector3(5.15f, 0.13f, -0.1f)));
        Assert.Contains(trench, p => Near(p, new Vector3(-5.15f, 0.13f, -0.1f)));
        var light = Parts(root, "ArenaAccentLight")[0].Transform.Position;
        Assert.True(Near(light, new Vector3(-4.8f, 2.8f, -8.2f)), $"light at {light}");
        var rock = Parts(root, "Rock").First(p => Near(p.Transform.Position, new Vector3(-5.4f, 0.28f, -4.4f)));
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(0f, 22f, 8f), rock.Transform.Rotation) is > 0.9999f or < -0.9999f);
        var trapB = Parts(root, "TankTrapB")[0];
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(45f, 0f, 0f), trapB.Transform.Rotation) is > 0.9999f or < -0.9999f);
    }

    private static Material Material(SceneObject part) => part.GetComponent<MeshRenderer>()!.SharedMaterial!;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    private static void AssertNear(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 0.0001f);
    }
}

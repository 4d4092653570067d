using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class BootstrapArenaTests : BootstrapFixture
{
    [Theory]
    [InlineData("Terrain_Player", false, 0.02f, 0.18f)]
    [InlineData("TreeCanopy", false, 0.02f, 0.18f)]
    [InlineData("Rock", false, 0.02f, 0.18f)]
    [InlineData("RiverBank_Enemy", false, 0.02f, 0.18f)]
    [InlineData("SandGround", false, 0.02f, 0.18f)]
    [InlineData("RockBridge", false, 0.02f, 0.18f)]
    [InlineData("Bridge_Deck", false, 0.52f, 0.46f)]
    [InlineData("Road", false, 0.52f, 0.46f)]
    [InlineData("Backdrop_Hangar", false, 0.52f, 0.46f)]
    [InlineData("ServiceBuilding", false, 0.52f, 0.46f)]
    [InlineData("SideBarrier", false, 0.52f, 0.46f)]
    [InlineData("Backdrop_Radar_Mast", false, 0.52f, 0.46f)]
    [InlineData("BasePadCenter", false, 0.52f, 0.46f)]
    [InlineData("SupplyCrate", false, 0.22f, 0.3f)]
    [InlineData("Backdrop_SkyWall", false, 0.22f, 0.3f)]
    [InlineData("terrain_lower_case", false, 0.22f, 0.3f)]
    [InlineData("Central_River", true, 0.12f, 0.9f)]
    [InlineData("Terrain_Glow", true, 0.12f, 0.9f)]
    [InlineData("Bridge_Glow", true, 0.12f, 0.9f)]
    public void An_arena_parts_finish_follows_its_name(string name, bool emissive, float metallic, float smoothness)
    {
        Assert.Equal((metallic, smoothness), BraskPrototypeBootstrap.ArenaFinishFor(name, emissive));
    }

    [Fact]
    public void The_ground_the_arena_builds_is_the_field_the_server_takes_plays_on()
    {
        StartBattle();

        var ground = ObjectsNamed("Terrain_Base").Single().Transform;

        Assert.Equal((2f * BraskArena.HalfWidth, 2f * BraskArena.HalfLength), (ground.LocalScale.X, ground.LocalScale.Z));
        Assert.Equal((0f, 0f), (ground.Position.X, ground.Position.Z));
    }

    [Fact]
    public void Every_arena_part_has_a_material_of_its_own_finished_by_its_name_with_emission_at_2_3_times_its_colour()
    {
        StartBattle();

        var deck = Part("Bridge_Deck");
        Assert.Equal((0.52f, 0.46f), (deck.Metallic, deck.Smoothness));
        var river = Part("Central_River");
        Assert.Equal(new Color(0.015f, 0.3f, 0.62f), river.Color);
        AssertClose(new Color(0.015f * 2.3f, 0.3f * 2.3f, 0.62f * 2.3f, 2.3f), river.Emission);
        Assert.Equal((0.12f, 0.9f), (river.Metallic, river.Smoothness));
        var terrain = Part("Terrain_Player");
        Assert.Equal((0.02f, 0.18f), (terrain.Metallic, terrain.Smoothness));
        Assert.Equal(Color.Black, terrain.Emission);

        var renderers = SceneRendering.Of(Scene).Renderers;
        var materials = new HashSet<Material>();
        int arenaParts = 0;
        foreach (var renderer in renderers)
        {
            if (renderer.SceneObject.Parent != null) continue;
            arenaParts++;
            Assert.True(materials.Add(renderer.SharedMaterial!), $"{renderer.SceneObject.Name} shares its material");
        }
        Assert.True(arenaParts > 150, $"top-level parts: {arenaParts}");
    }

    [Theory]
    [InlineData("Backdrop_Ridge", 7)]
    [InlineData("Backdrop_RidgePeak", 7)]
    [InlineData("Backdrop_Hangar", 6)]
    [InlineData("Backdrop_Window", 6)]
    [InlineData("Backdrop_Radar_Dish", 2)]
    [InlineData("BasePadGlow", 2)]
    [InlineData("Bridge_Deck", 2)]
    [InlineData("Road", 4)]
    [InlineData("Road_Mark", 20)]
    [InlineData("ServiceBuilding", 8)]
    [InlineData("RoofVent", 4)]
    [InlineData("RoofAntenna", 4)]
    [InlineData("SideBarrier", 16)]
    [InlineData("Road_Light", 16)]
    [InlineData("Road_Light_Glow", 16)]
    [InlineData("TreeCanopy", 2)]
    [InlineData("SupplyCrate", 2)]
    [InlineData("TerrainPlate", 4)]
    public void The_arena_holds_its_named_parts(string name, int count)
    {
        StartBattle();

        Assert.Equal(count, ObjectsNamed(name).Count);
    }

    [Fact]
    public void Road_lights_skip_only_the_river_and_the_nearest_stand_at_two_point_zero_five()
    {
        StartBattle();

        var depths = ObjectsNamed("Road_Light").Select(light => MathF.Round(light.Transform.Position.Z, 2)).Distinct().Order().ToArray();
        Assert.Equal([-8.2f, -6.15f, -4.1f, -2.05f, 2.05f, 4.1f, 6.15f, 8.2f], depths);
    }

    [Fact]
    public void Bridges_cross_the_river_at_both_sides_and_the_rivals_terrain_is_narrower()
    {
        StartBattle();

        var decks = ObjectsNamed("Bridge_Deck").Select(deck => deck.Transform.Position).ToArray();
        Assert.Equal([new Vector3(-2.8f, 0.28f, 0f), new Vector3(2.8f, 0.28f, 0f)], decks);
        Assert.Equal(new Vector3(14.1f, 0.16f, 1.7f), Single("Central_River").Transform.LocalScale);
        Assert.Equal(14.2f, Single("Terrain_Player").Transform.LocalScale.X);
        Assert.Equal(11.9f, Single("Terrain_Enemy").Transform.LocalScale.X);
        var glows = ObjectsNamed("BasePadGlow").Select(glow => glow.Transform.Position.Z).ToArray();
        Assert.Equal([-8.15f + 1.55f, 8.15f - 1.55f], glows);
    }

    [Fact]
    public void City_blocks_with_an_even_index_carry_vent_and_antenna_and_heights_cycle_by_index()
    {
        StartBattle();

        var heights = ObjectsNamed("ServiceBuilding").Select(block => MathF.Round(block.Transform.LocalScale.Y, 2)).ToArray();
        Assert.Equal([0.95f, 1.37f, 1.79f, 0.95f, 1.37f, 1.79f, 0.95f, 1.37f], heights);
        var vents = ObjectsNamed("RoofVent").Select(vent => (MathF.Round(vent.Transform.Position.X + 0.3f, 2), MathF.Round(vent.Transform.Position.Z, 2))).ToArray();
        Assert.Equal([(-6.1f, -7.2f), (-6.1f, 2.4f), (6.1f, -7.2f), (6.1f, 2.4f)], vents);
    }

    [Fact]
    public void The_camera_lights_and_fog_are_set_up_for_the_battle()
    {
        var bootstrap = StartBattle();

        var camera = bootstrap.cam!;
        Assert.Same(SceneRendering.Of(Scene).MainCamera, camera);
        Assert.Equal(new Vector3(0f, 25.6f, -19.2f), camera.Transform.Position);
        var towardTarget = Vector3.Normalize(new Vector3(0f, 0.48f, 0.95f) - camera.Transform.Position);
        Assert.True(Vector3.Dot(towardTarget, camera.Transform.Forward) > 0.9999f);
        Assert.Equal((43f, 0.1f, 105f), (camera.FieldOfView, camera.NearClip, camera.FarClip));
        var settings = SceneRendering.Of(Scene).Settings;
        Assert.Equal((true, 24f, 58f), (settings.Fog, settings.FogStart, settings.FogEnd));
        Assert.Equal(new Color(0.5f, 0.54f, 0.6f), settings.AmbientLight);
        var key = Single("Arena_Key_Light").GetComponent<Light>()!;
        Assert.Equal((LightShadows.Soft, 1.72f), (key.Shadows, key.Intensity));
        var fill = Single("Arena_Fill_Light").GetComponent<Light>()!;
        Assert.Equal((LightShadows.None, 0.78f), (fill.Shadows, fill.Intensity));
    }

    [Theory]
    [InlineData(540, 960, 43f)]
    [InlineData(1280, 720, 43f)]
    [InlineData(1080, 2340, 51.3f)]
    [InlineData(600, 1600, 61.2f)]
    public void The_view_is_43_degrees_high_and_widens_only_on_screens_taller_than_9_by_16(int width, int height, float fieldOfView)
    {
        UseScreen(width, height);
        var bootstrap = StartBattle();

        Assert.Equal(fieldOfView, bootstrap.cam!.FieldOfView, 1);
        float halfWidth = MathF.Tan(bootstrap.cam.FieldOfView * MathF.PI / 360f) * bootstrap.cam.Aspect;
        Assert.True(halfWidth >= MathF.Tan(43f * MathF.PI / 360f) * 9f / 16f - 1e-4f, "at least as wide a view as on a 9:16 screen");
    }

    [Fact]
    public void An_existing_main_camera_is_used_rather_than_a_second_one()
    {
        var existing = Scene.CreateObject("Existing camera").AddComponent<Camera>();
        existing.MakeMain();

        var bootstrap = StartBattle();

        Assert.Same(existing, bootstrap.cam);
        Assert.Single(SceneRendering.Of(Scene).Cameras);
    }

    [Fact]
    public void The_local_base_is_at_the_bottom_of_the_portrait_screen_and_the_rivals_at_the_top()
    {
        var bootstrap = StartBattle();

        var local = bootstrap.cam!.WorldToScreenPoint(new Vector3(0f, 0.8f, -9f));
        var remote = bootstrap.cam.WorldToScreenPoint(new Vector3(0f, 0.8f, 9f));
        Assert.InRange(local.Y, 960f * 0.75f, 960f);
        Assert.InRange(remote.Y, 960f * 0.1f, 960f * 0.4f);
        Assert.InRange(local.X, 269f, 271f);
    }

    private SceneObject Single(string name) => Assert.Single(ObjectsNamed(name));

    private Material Part(string name) => ObjectsNamed(name)[0].GetComponent<MeshRenderer>()!.SharedMaterial!;

    private static void AssertClose(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
            && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

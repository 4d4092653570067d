using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class BootstrapBaseTests : BootstrapFixture
{
    public static TheoryData<int, string, TeamId, float, float, float, float, float, float> Buildings() => new()
    {
        // index, name, team, x, z, health, bar offset, bar width, bar height
        { 0, "Local_CommandCenter", TeamId.Local, 0f, -9f, 1500f, 1.8f, 90f, 9f },
        { 1, "Local_DefenseTower", TeamId.Local, -3f, -6.3f, 650f, 1.5f, 65f, 8f },
        { 2, "Local_DefenseTower", TeamId.Local, 3f, -6.3f, 650f, 1.5f, 65f, 8f },
        { 3, "Remote_CommandCenter", TeamId.Remote, 0f, 9f, 1500f, 1.8f, 90f, 9f },
        { 4, "Remote_DefenseTower", TeamId.Remote, -3f, 6.3f, 650f, 1.5f, 65f, 8f },
        { 5, "Remote_DefenseTower", TeamId.Remote, 3f, 6.3f, 650f, 1.5f, 65f, 8f },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void Both_bases_are_registered_local_first_each_command_center_before_its_left_and_right_towers(
        int index, string name, TeamId team, float x, float z, float health, float barOffset, float barWidth, float barHeight)
    {
        var match = StartBattle().match!;

        Assert.Equal(6, match.Targets.Count);
        var building = Assert.IsType<BraskBuilding>(match.Targets[index]);
        Assert.Equal(name, building.SceneObject.Name);
        Assert.Equal(team, building.team);
        Assert.Equal(index % 3 == 0, building.isCommandCenter);
        Assert.Equal(x, building.Transform.Position.X, 4);
        Assert.Equal(0.8f, building.Transform.Position.Y, 4);
        Assert.Equal(z, building.Transform.Position.Z, 4);
        Assert.Equal(new Vector3(0.95f), building.Transform.LocalScale);
        Assert.Equal((health, health), (building.maxHealth, building.health));
        var bar = building.GetComponent<BraskWorldHealthBar>()!;
        Assert.Same(building, bar.target);
        Assert.Equal(new Vector3(0f, barOffset, 0f), bar.worldOffset);
        Assert.Equal(new Vector2(barWidth, barHeight), bar.size);
    }

    [Fact]
    public void Each_building_cube_carries_its_sides_tint()
    {
        var match = StartBattle().match!;

        foreach (var target in match.Targets)
        {
            var tint = target.team == TeamId.Local ? new Color(0.12f, 0.38f, 0.85f) : new Color(0.85f, 0.18f, 0.12f);
            var renderer = target.GetComponent<MeshRenderer>()!;
            Assert.Equal(PrimitiveShape.Cube, renderer.Shape);
            Assert.Equal(tint, renderer.SharedMaterial!.Color);
        }
    }

    [Fact]
    public void Starting_the_battle_asks_for_the_display_quality_of_a_battle()
    {
        StartBattle();

        var display = Graphics.Display;
        Assert.Equal((60, ScreenOrientation.Portrait, 4), (display.TargetFrameRate, display.Orientation, display.AntiAliasing));
        Assert.Equal((ShadowQuality.All, ShadowResolution.High, 36f, 1.15f),
            (display.Shadows, display.ShadowResolution, display.ShadowDistance, display.LodBias));
    }

    [Fact]
    public void The_battle_finds_or_adds_its_controller_opponent_identities_and_audio_on_the_main_object()
    {
        var bootstrap = StartBattle();

        var main = bootstrap.SceneObject;
        Assert.Same(main.GetComponent<BraskMatchController>(), bootstrap.match);
        Assert.Same(BraskMatchController.Instance, bootstrap.match);
        Assert.Same(main.GetComponent<BraskMatchIdentity>(), bootstrap.matchIdentity);
        Assert.NotNull(main.GetComponent<BraskAudio>());
        var opponent = main.GetComponent<BraskEnemyAI>()!;
        Assert.Same(bootstrap.match, opponent.match);
        Assert.True(opponent.Enabled);
        Assert.False(bootstrap.onlineMode);
        Assert.Same(BraskGeoIdentity.Instance, bootstrap.geo);
    }

    [Fact]
    public void A_reload_leaves_one_main_object_and_one_geo_identity_on_an_object_of_its_own()
    {
        Scene.Load(static scene => scene.CreateObject("Brask").AddComponent<BraskPrototypeBootstrap>());
        Frame();
        var geo = BraskGeoIdentity.Instance!;
        Assert.NotEqual("Brask", geo.SceneObject.Name);

        Scene.RequestReload();
        Frame();
        Frame();

        Assert.Single(ObjectsNamed("Brask"));
        var identities = new List<BraskGeoIdentity>();
        Scene.FindComponents(identities);
        Assert.Same(geo, Assert.Single(identities));
        Assert.Same(geo, Scene.FindComponent<BraskPrototypeBootstrap>()!.geo);
    }

    [Fact]
    public void Offline_the_local_identity_comes_from_the_geo_identity_and_the_rival_from_the_country_pool_once()
    {
        var bootstrap = StartBattle();
        Assert.Null(bootstrap.matchIdentity!.LocalPlayer);

        bootstrap.geo!.OverrideIdentity("Egypt", "EG", "Cairo", "Cairo");
        Frame();

        Assert.Equal("EG", bootstrap.matchIdentity.LocalPlayer!.countryCode);
        Assert.Equal("IQ", bootstrap.matchIdentity.RemotePlayer!.countryCode);
        Assert.True(bootstrap.remoteIdentitySeeded);

        bootstrap.matchIdentity.SetRemote(null);
        Frame();
        Assert.Null(bootstrap.matchIdentity.RemotePlayer);
    }
}

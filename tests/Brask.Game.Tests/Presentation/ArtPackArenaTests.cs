using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Screens;
using static BraskGame.Tests.Presentation.FakeArtPack;

namespace BraskGame.Tests.Presentation;

/// <summary>The art-pack layers as the battle's arena construction calls them, with every pack present and with none.</summary>
public sealed class ArtPackArenaTests : BootstrapFixture, IDisposable
{
    private static readonly string[] BasePackModels =
    [
        "MedicTent", "Storage", "Container_01", "Container_02", "GasTank", "SandsSack", "LightPole", "SniperTower",
        "Quarter", "Refectory", "GateKeeperStation", "RadioStation",
    ];

    private readonly IResourceLoader savedLoader = Resources.Loader;
    private readonly LogCapture log = Log.Capture();
    private readonly FakeArtPack pack = new();

    public ArtPackArenaTests() => Resources.Loader = pack;

    void IDisposable.Dispose()
    {
        log.Dispose();
        Resources.Loader = savedLoader;
        Dispose();
    }

    [Fact]
    public void With_every_pack_the_arena_gets_imported_buildings_and_props_in_place_of_the_procedural_ones_and_the_kit_has_the_last_word_on_the_ground()
    {
        foreach (var name in BasePackModels)
            pack.Models["MilitaryBasePack/" + name] = new Model(name, [Box(name, new Vector3(0f, 0.5f, 0f), Vector3.One, material: "Metal")]);
        var library = new List<ModelPart>();
        foreach (var name in new[] { "MOD_Trees1", "MOD_Trees2", "MOD_Trees3", "MOD_Rock1", "MOD_Rock2", "MOD_Rock3", "MOD_Bush1", "MOD_Bush2",
                     "MOD_Bush3", "MOD_Bush4", "MOD_Fencing2", "MOD_Fencing3", "MOD_Fencing6" })
            library.Add(Box(name, new Vector3(0f, 0.5f, 0f), Vector3.One));
        pack.Models[BraskArenaLibraryVisuals.EnvModelPath] = new Model("MOD_ENVProps", library);
        pack.AddTexture(BraskArenaLibraryVisuals.GrassTexturePath);
        pack.AddTexture("FPSKit/Textures/Ground037/Color");

        var main = StartBattle().SceneObject;
        Frame();

        Assert.Empty(ObjectsNamed("ServiceBuilding"));
        Assert.Equal(8, main.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("BasePack_")));
        Assert.All(Scene.Objects.Where(o => o.Name == "TreeTrunk"), trunk => Assert.False(trunk.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(2, Scene.Objects.Count(o => o.Name == "Library3D_MOD_Trees1"));
        Assert.Equal("FPSKit_Ground037", ObjectsNamed("Terrain_Player").Single().GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        foreach (var building in Scene.Objects.Select(o => o.GetComponent<BraskBuilding>()).OfType<BraskBuilding>())
        {
            string expected = building.isCommandCenter ? "BasePack_RadioStation" : "BasePack_SniperTower";
            Assert.Contains(building.Transform.Children, part => part.SceneObject.Name == expected);
            Assert.DoesNotContain(building.Transform.Children, part => part.SceneObject.Name is "Foundation" or "TowerFoundation");
        }
    }

    [Fact]
    public void With_no_pack_the_arena_and_its_units_keep_the_procedural_look_and_each_missing_file_is_reported_once_however_many_units_spawn()
    {
        var match = StartBattle().match!;
        Frame();
        int arenaWarnings = log.Warnings.Count();
        for (int i = 0; i < 20; i++) match.SpawnUnit(TeamId.Remote, UnitStats.Create(i % 2 == 0 ? UnitKind.Tank : UnitKind.Drone), new Vector3(0f, 0f, 5f));

        Assert.Equal(8, ObjectsNamed("ServiceBuilding").Count);
        Assert.All(Scene.Objects.Where(o => o.Name == "TreeTrunk"), trunk => Assert.True(trunk.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(log.Warnings.Distinct(), log.Warnings);
        Assert.Equal(arenaWarnings + 2, log.Warnings.Count());
        Assert.Contains("Military 3D asset missing: Military3D/recon-drone/model", log.Warnings);
        Assert.Equal(1, pack.Requests.Count(path => path == "Military3D/t12-light-tank/model"));
    }
}

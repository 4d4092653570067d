using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using BraskGame.Platform.Tests;
using Raylib_cs;

namespace BraskGame.Desktop.Tests;

/// <summary>A practice battle with a unit pack and a ground texture written to a resources folder as the game would find them.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class ArtPackBattleTests(WindowFixture window) : IDisposable
{
    private readonly string resources = Directory.CreateTempSubdirectory("brask-pack-").FullName;

    public void Dispose() => Directory.Delete(resources, recursive: true);

    [Fact]
    public void Units_of_a_generated_pack_fight_in_the_battle_in_their_own_colours_and_the_kit_texture_covers_the_ground()
    {
        WriteTank(Path.Combine(resources, "Military3D/t12-light-tank/model.glb"));
        WriteHelicopter(Path.Combine(resources, "Military3D/attack-helicopter/model.glb"));
        WriteChecker(Path.Combine(resources, "FPSKit/Textures/Ground037/Color.png"));

        var seen = window.Run(() =>
        {
            var saved = Resources.Loader;
            using var loader = new DesktopResourceLoader(resources);
            Resources.Loader = loader;
            try
            {
                using var battle = new BattleOnScreen(seed: 31);
                var tank = battle.DeployLocal(UnitKind.Tank, new Vector3(-2.8f, 0f, -4.6f));
                var helicopter = battle.DeployLocal(UnitKind.Helicopter, new Vector3(2.6f, 0f, -5.2f));
                var infantry = battle.DeployLocal(UnitKind.Infantry, new Vector3(0f, 0f, -6.2f));
                battle.Run(0.6f);
                var shot = battle.Shoot("art-pack-battle");
                var presentation = helicopter.GetComponent<BraskUnitPresentation>()!;
                return (Shot: shot,
                    TankAt: battle.Project(tank.Transform.Position + new Vector3(0f, 0.5f, 0f)),
                    TankParts: tank.SceneObject.Transform.Children.Select(c => c.SceneObject.Name).ToList(),
                    Rotors: presentation.rotors.Select(r => r.SceneObject.Name).ToList(),
                    InfantryParts: infantry.SceneObject.Transform.ChildCount,
                    Ground: battle.Scene.FindObject("Terrain_Player")!.GetComponent<MeshRenderer>()!.SharedMaterial!,
                    Materials: loader.LoadModel("Military3D/t12-light-tank/model")!.Parts.Select(p => p.Material?.Name).ToList());
            }
            finally
            {
                Resources.Loader = saved;
            }
        });

        Assert.Contains("Real3D_Tank", seen.TankParts);
        Assert.DoesNotContain("TurretTop", seen.TankParts);
        Assert.Equal(["Rotor", "TailRotor"], seen.Rotors);
        Assert.True(seen.InfantryParts > 10, "the infantry, with no model in the pack, is procedural");
        Assert.Equal(["Hull_Yellow", "Turret_Orange", "Barrel_Black", "Visor_Glass"], seen.Materials);
        Assert.Equal("FPSKit_Ground037", seen.Ground.Name);
        var (x, y) = ((int)seen.TankAt.X, (int)seen.TankAt.Y);
        int yellow = seen.Shot.Count(x - 40, y - 40, x + 40, y + 40, c => c.R > 0.45f && c.G > 0.3f && c.B < c.G * 0.5f);
        Assert.True(yellow > 150, $"yellow pixels of the imported tank around {seen.TankAt}: {yellow}");
    }

    [Fact]
    public void With_base_pack_structures_and_an_environment_library_the_bases_are_white_with_their_sides_colour_and_library_trees_stand_on_the_field()
    {
        WriteStructure(Path.Combine(resources, "MilitaryBasePack/RadioStation.glb"), 3f);
        WriteStructure(Path.Combine(resources, "MilitaryBasePack/SniperTower.glb"), 1.4f);
        WriteLibrary(Path.Combine(resources, "ArenaLibrary/ENVProps/Model/MOD_ENVProps.glb"));
        WriteChecker(Path.Combine(resources, "ArenaLibrary/ENVProps/Textures/TEX_ENVTrees_D.png"));

        var seen = window.Run(() =>
        {
            var saved = Resources.Loader;
            using var loader = new DesktopResourceLoader(resources);
            Resources.Loader = loader;
            try
            {
                using var battle = new BattleOnScreen(seed: 32);
                battle.Run(0.2f);
                var shot = battle.Shoot("art-pack-bases");
                var tree = battle.Scene.Objects.First(o => o.Name == "Library3D_MOD_Trees1").GetComponent<MeshRenderer>()!;
                return (Shot: shot,
                    Local: battle.Project(new Vector3(0f, 1.2f, -9f)), Remote: battle.Project(new Vector3(0f, 1.2f, 9f)),
                    TreeFoot: new Vector3(tree.Bounds.Center.X, tree.Bounds.Min.Y, tree.Bounds.Center.Z),
                    TreeMaterial: tree.SharedMaterial!.Name,
                    TrunksShown: battle.Scene.Objects.Count(o => o.Name == "TreeTrunk" && o.GetComponent<MeshRenderer>()!.Enabled));
            }
            finally
            {
                Resources.Loader = saved;
            }
        });

        Assert.Equal(0, seen.TrunksShown);
        Assert.Equal("ArenaLibrary_MOD_Trees1", seen.TreeMaterial);
        Assert.True(Vector3.Distance(new Vector3(-5.65f, 0.12f, -5.3f), seen.TreeFoot) < 0.01f, $"the library tree stands on its place: {seen.TreeFoot}");
        foreach (var (centre, side) in new[] { (seen.Local, (Func<Platform.Color, bool>)Screenshot.IsBlue), (seen.Remote, Screenshot.IsRed) })
        {
            var (x, y) = ((int)centre.X, (int)centre.Y);
            int white = seen.Shot.Count(x - 60, y - 50, x + 60, y + 50, c => c.R > 0.55f && c.G > 0.55f && c.B > 0.5f);
            int team = seen.Shot.Count(x - 60, y - 50, x + 60, y + 50, side);
            Assert.True(white > 300 && team > 100, $"around the base at {centre}: {white} white, {team} in the side's colour");
        }
    }

    /// <summary>A white block with a roof in "Red" (the side's colour), placed away from the file's origin.</summary>
    private static void WriteStructure(string path, float size)
    {
        var glb = new GlbWriter();
        int walls = glb.Material("White_Walls", 1f, 1f, 1f);
        int roof = glb.Material("Red_Roof", 1f, 0f, 0f);
        glb.Box("Walls", new Vector3(4f, 0.5f * size, 2f), new Vector3(size, size, size * 0.8f), walls)
            .Box("Roof", new Vector3(4f, 1.05f * size, 2f), new Vector3(size * 1.1f, 0.1f * size, size * 0.9f), roof)
            .Save(path);
    }

    /// <summary>Every library prop side by side along x, as a library file lays them out.</summary>
    private static void WriteLibrary(string path)
    {
        var glb = new GlbWriter();
        int green = glb.Material("Leaves", 0.2f, 0.6f, 0.2f);
        string[] props = ["MOD_Trees1", "MOD_Trees2", "MOD_Trees3", "MOD_Rock1", "MOD_Rock2", "MOD_Rock3", "MOD_Bush1", "MOD_Bush2",
            "MOD_Bush3", "MOD_Bush4", "MOD_Fencing2", "MOD_Fencing3", "MOD_Fencing6"];
        for (int i = 0; i < props.Length; i++)
        {
            float height = props[i].StartsWith("MOD_Trees") ? 4f : 1f;
            glb.Box(props[i], new Vector3(3f * i, height / 2f, 1f), new Vector3(1f, height, 1f), green);
        }
        glb.Save(path);
    }

    /// <summary>A yellow hull with an orange turret and a black barrel towards -z, and a visor that takes the side's colour.</summary>
    private static void WriteTank(string path)
    {
        var glb = new GlbWriter();
        int hull = glb.Material("Hull_Yellow", 0.95f, 0.78f, 0.08f);
        int turret = glb.Material("Turret_Orange", 0.95f, 0.45f, 0.05f);
        int barrel = glb.Material("Barrel_Black", 0.05f, 0.05f, 0.05f);
        int visor = glb.Material("Visor_Glass", 0.9f, 0.9f, 0.9f);
        glb.Box("Hull", new Vector3(0f, 0.4f, 0f), new Vector3(1.6f, 0.8f, 2.8f), hull)
            .Box("Turret", new Vector3(0f, 1.05f, 0.2f), new Vector3(1f, 0.5f, 1.2f), turret)
            .Box("Barrel", new Vector3(0f, 1.05f, -1.1f), new Vector3(0.2f, 0.2f, 1.6f), barrel)
            .Box("Visor", new Vector3(0f, 1.15f, -0.42f), new Vector3(0.5f, 0.15f, 0.05f), visor)
            .Save(path);
    }

    private static void WriteHelicopter(string path)
    {
        var glb = new GlbWriter();
        int body = glb.Material("Body_Yellow", 0.95f, 0.78f, 0.08f);
        int rotor = glb.Material("Rotor_Black", 0.05f, 0.05f, 0.05f);
        glb.Box("Fuselage", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 3f), body)
            .Box("Rotor", new Vector3(0f, 1.2f, 0f), new Vector3(3.4f, 0.05f, 0.3f), rotor)
            .Box("TailRotor", new Vector3(0.55f, 0.8f, 1.6f), new Vector3(0.05f, 0.8f, 0.15f), rotor)
            .Save(path);
    }

    private static void WriteChecker(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.GenImageChecked(64, 64, 8, 8, new Raylib_cs.Color(150, 130, 90, 255), new Raylib_cs.Color(90, 110, 70, 255));
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

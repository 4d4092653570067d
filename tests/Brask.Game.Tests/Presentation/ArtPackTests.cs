using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;
using static BraskGame.Tests.Presentation.FakeArtPack;

namespace BraskGame.Tests.Presentation;

/// <summary>The optional art packs, headless, with packs held in memory: what each layer places, hides and retextures, and the fall-backs.</summary>
public sealed class ArtPackTests : BattleFixture, IDisposable
{
    private const float Tolerance = 1e-3f;

    private readonly IResourceLoader savedLoader = Resources.Loader;
    private readonly LogCapture log = Log.Capture();
    private FakeArtPack pack = new();

    public ArtPackTests()
    {
        Resources.Loader = pack;
        Brask3DArt.UnitCards.Clear();
    }

    void IDisposable.Dispose()
    {
        log.Dispose();
        Resources.Loader = savedLoader;
        Brask3DArt.UnitCards.Clear();
        base.Dispose();
    }

    [Theory]
    [InlineData(UnitKind.Tank, 2f, 1f, 4f, 0.7625f, 0f)]
    [InlineData(UnitKind.Drone, 1f, 1f, 1f, 0.92f, 0.88f)]
    [InlineData(UnitKind.Helicopter, 4f, 0.5f, 2f, 0.9125f, 0.95f)]
    public void An_imported_unit_model_replaces_the_procedural_one_fitted_to_its_kinds_size_and_standing_on_its_lift(
        UnitKind kind, float x, float y, float z, float scale, float lift)
    {
        // Off-centre on purpose: the fit puts the model's bottom centre on the unit's origin.
        var centre = new Vector3(0.3f, 2f, -0.5f);
        AddUnitModel(kind, new Model("model", [
            Box("Hull", centre, new Vector3(x, y, z)),
            Box("Turret", centre, new Vector3(0.2f)),
            Box("Visor", centre, new Vector3(0.1f), material: "Glass"),
        ]));

        var root = BraskUnitVisualFactory.Create(TeamId.Remote, kind);

        var holder = Assert.Single(root.Transform.Children).SceneObject;
        Assert.Equal("Real3D_" + kind, holder.Name);
        Assert.Equal(kind + "_Imported3D", Assert.Single(holder.Transform.Children).SceneObject.Name);
        Assert.Equal(scale, holder.Transform.LocalScale.X, Tolerance);
        Assert.True(BraskMilitaryAssetVisuals.TryGetBounds(root, out var bounds));
        Assert.Equal(new Vector3(0f, lift, 0f), new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z), new VectorComparer());
        Assert.True(BraskMilitaryAssetVisuals.TrySpec(kind, out var spec));
        Assert.True(MathF.Max(bounds.Size.X, bounds.Size.Z) <= spec.Footprint + Tolerance && bounds.Size.Y <= spec.Height + Tolerance);

        var visor = Renderer(root, "Visor");
        Assert.Equal(BraskUnitVisuals.RemoteTint, visor.SharedMaterial!.Color);
        Assert.True(visor.SharedMaterial.IsKeywordEnabled(ShaderProperty.EmissionKeyword));
        Assert.Equal("Body", Renderer(root, "Hull").SharedMaterial!.Name);
        Assert.True(Renderer(root, "Hull").CastShadows && Renderer(root, "Hull").ReceiveShadows);
        Assert.Equal("Turret", root.GetComponent<BraskUnitPresentation>()!.FindFirst("Turret")!.SceneObject.Name);
    }

    [Fact]
    public void Without_the_unit_pack_the_procedural_model_is_built_and_the_missing_model_is_reported_once()
    {
        var first = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Tank);
        var second = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Tank);

        Assert.All(new[] { first, second }, root => Assert.Equal(24, root.Transform.ChildCount));
        Assert.Contains(first.Transform.Children, part => part.SceneObject.Name == "TurretTop");
        Assert.Equal(["Military 3D asset missing: Military3D/t12-light-tank/model"], log.Warnings);
        Assert.Single(pack.Requests, "Military3D/t12-light-tank/model");
    }

    [Fact]
    public void With_no_pack_installed_one_line_says_the_procedural_look_is_used_and_nothing_is_listed()
    {
        Resources.Loader = pack = new FakeArtPack { Folders = [] };

        foreach (var kind in Enum.GetValues<UnitKind>()) BraskUnitVisualFactory.Create(TeamId.Local, kind);
        BraskUnitVisualFactory.Create(TeamId.Remote, UnitKind.Tank);

        Assert.Empty(log.Warnings);
        Assert.Equal([BraskArtPackResources.NoPackMessage], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void A_pack_that_is_there_but_incomplete_lists_each_missing_file_once()
    {
        Resources.Loader = pack = new FakeArtPack { Folders = ["Military3D"] };

        BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Tank);
        BraskUnitVisualFactory.Create(TeamId.Remote, UnitKind.Tank);
        BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Drone);

        Assert.Equal(["Military 3D asset missing: Military3D/t12-light-tank/model", "Military 3D asset missing: Military3D/recon-drone/model"], log.Warnings);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Info);
    }

    [Fact]
    public void A_unit_model_that_draws_nothing_is_discarded_for_the_procedural_one()
    {
        AddUnitModel(UnitKind.Drone, new Model("model", [Group("Empty"), Group("Rotor", parent: 0)]));

        var root = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Drone);

        Assert.Equal(14, root.Transform.ChildCount);
        Assert.DoesNotContain(root.Transform.Children, part => part.SceneObject.Name.StartsWith("Real3D_"));
        Assert.Equal(4, root.GetComponent<BraskUnitPresentation>()!.rotors.Count(r => !r.SceneObject.IsPendingDestroy));
    }

    [Fact]
    public void A_wheel_whose_mesh_sits_away_from_its_origin_turns_about_its_own_centre()
    {
        var wheelCentre = new Vector3(0.9f, 0.3f, 1.1f);
        AddUnitModel(UnitKind.ArmoredVehicle, new Model("model", [
            Box("Body", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 3f)),
            Box("Wheel_FL", wheelCentre, new Vector3(0.2f, 0.6f, 0.6f)),
        ]));
        var root = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.ArmoredVehicle);
        var wheel = Assert.Single(root.GetComponent<BraskUnitPresentation>()!.wheels);
        var mesh = Renderer(root, BraskImportedModels.PivotedMeshName);
        var before = mesh.Bounds;

        Run(20);

        Assert.Equal(before.Center, wheel.Position, new VectorComparer());
        Assert.Equal(before.Center, mesh.Bounds.Center, new VectorComparer());
        Assert.NotEqual(Quaternion.Identity, wheel.LocalRotation);
    }

    [Fact]
    public void The_environment_library_hides_the_procedural_props_grasses_the_terrain_and_places_its_own_once()
    {
        var trunk = Prop("TreeTrunk");
        var rock = Prop("Rock");
        var crate = Prop("SupplyCrate");
        var player = Prop("Terrain_Player");
        var enemy = Prop("Terrain_Enemy");
        var patch = Prop("GroundPatch");
        var trees = pack.AddTexture(BraskArenaLibraryVisuals.TreeTexturePath);
        var rocks = pack.AddTexture(BraskArenaLibraryVisuals.Props1TexturePath);
        var others = pack.AddTexture(BraskArenaLibraryVisuals.Props2TexturePath);
        var grass = pack.AddTexture(BraskArenaLibraryVisuals.GrassTexturePath);
        pack.Models[BraskArenaLibraryVisuals.EnvModelPath] = Library();
        var parent = new SceneObject("Bootstrap");

        BraskArenaLibraryVisuals.Build(parent);
        int objects = Scene.Objects.Count;
        BraskArenaLibraryVisuals.Build(parent);

        Assert.Equal(objects, Scene.Objects.Count);
        Assert.False(trunk.Enabled || rock.Enabled);
        Assert.True(crate.Enabled);
        var root = Assert.Single(parent.Transform.Children).SceneObject;
        Assert.Equal(6 + 4 + 4 + 14 + 7, root.Transform.ChildCount);
        var tree = Placed(root, "Library3D_MOD_Trees1")[0];
        Assert.Equal(new Vector3(-5.65f, 0.12f, -5.3f), tree.Transform.LocalPosition, new VectorComparer());
        Assert.Equal(0.56f, tree.Transform.LocalScale.X, Tolerance);
        Assert.Same(trees, tree.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal(BraskArenaLibraryVisuals.TextureTiling, tree.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
        // The rock's mesh lies away from its part's origin; its foot still lands on the placement.
        var placedRock = Placed(root, "Library3D_MOD_Rock1")[0].GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(-5.45f, 0.1f, -1.9f), FootOf(placedRock.Bounds), new VectorComparer());
        Assert.Same(rocks, placedRock.SharedMaterial!.MainTexture);
        Assert.Same(others, Placed(root, "Library3D_MOD_Fencing6")[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal(2, Placed(root, "Library3D_MOD_Trees1")[1].Transform.ChildCount);
        Assert.All(new[] { player, enemy, patch }, surface =>
        {
            Assert.Equal("ArenaLibrary_Grass", surface.SharedMaterial!.Name);
            Assert.Same(grass, surface.SharedMaterial.MainTexture);
        });
        Assert.Equal(new Color(0.34f, 0.38f, 0.3f, 1f), enemy.SharedMaterial!.Color);
        Assert.Equal(new Color(0.39f, 0.43f, 0.33f, 1f), player.SharedMaterial!.Color);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Without_the_library_the_procedural_props_stay_and_each_missing_piece_is_reported()
    {
        var trunk = Prop("TreeTrunk");
        var terrain = Prop("Terrain_Player");
        var ownGround = terrain.SharedMaterial;
        var parent = new SceneObject("Bootstrap");

        BraskArenaLibraryVisuals.Build(parent);

        Assert.True(trunk.Enabled);
        Assert.Same(ownGround, terrain.SharedMaterial);
        Assert.Equal(0, parent.Transform.GetChild(0).ChildCount);
        Assert.Equal([
            "Arena environment model missing: ArenaLibrary/ENVProps/Model/MOD_ENVProps",
            "Arena grass texture missing: ArenaLibrary/ENVground/Textures/TEX_grass3_D_v2",
        ], log.Warnings);
    }

    [Fact]
    public void A_library_without_a_prop_leaves_that_prop_out_and_names_it()
    {
        pack.Models[BraskArenaLibraryVisuals.EnvModelPath] = new Model("MOD_ENVProps", [Box("MOD_Trees1", new Vector3(0f, 0.5f, 0f), Vector3.One)]);

        Assert.Null(BraskArenaLibraryVisuals.Spawn(new SceneObject("Bootstrap"), "MOD_Bush2", Vector3.Zero, 1f, 0f));
        Assert.NotNull(BraskArenaLibraryVisuals.Spawn(new SceneObject("Bootstrap"), "MOD_Trees1", Vector3.Zero, 1f, 0f));
        Assert.Contains("Arena mesh not found in library: MOD_Bush2", log.Warnings);
        Assert.Contains("Arena library texture missing: ArenaLibrary/ENVProps/Textures/TEX_ENVTrees_D", log.Warnings);
    }

    [Fact]
    public void The_texture_kit_retextures_ground_patches_and_supply_crates_and_leaves_hidden_and_untextured_surfaces_alone()
    {
        var patches = new[] { Prop("GroundPatch"), Prop("GroundPatch") };
        var crate = Prop("SupplyCrate");
        var hidden = Prop("SupplyCrate");
        hidden.Enabled = false;
        var road = Prop("Road");
        var libraryRock = Prop("Library3D_MOD_Rock1");
        var (hiddenOwn, roadOwn) = (hidden.SharedMaterial, road.SharedMaterial);
        var ground = pack.AddTexture("FPSKit/Textures/Ground037/Color");
        pack.AddTexture("FPSKit/Textures/Ground037/Normal");
        var wood = pack.AddTexture("FPSKit/Textures/Wood094/Color");
        pack.AddTexture("FPSKit/Textures/Rock058/Color");

        BraskFPSKitVisuals.Apply(Scene);

        var patch = patches[0].SharedMaterial!;
        Assert.Same(patch, patches[1].SharedMaterial);
        Assert.Equal(("FPSKit_Ground037", new Vector2(2.6f, 4.4f), new Color(0.62f, 0.62f, 0.62f, 1f)), (patch.Name, patch.MainTextureScale, patch.Color));
        Assert.Same(ground, patch.MainTexture);
        Assert.True(patch.IsKeywordEnabled("_NORMALMAP"));
        var box = crate.SharedMaterial!;
        Assert.Equal(("FPSKit_Wood094", new Vector2(1.5f, 1.5f)), (box.Name, box.MainTextureScale));
        Assert.Same(wood, box.MainTexture);
        Assert.False(box.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal("FPSKit_Rock058", libraryRock.SharedMaterial!.Name);
        Assert.Same(hiddenOwn, hidden.SharedMaterial);
        Assert.Same(roadOwn, road.SharedMaterial);
        Assert.Equal(["FPS texture missing: Asphalt025C"], log.Warnings);
    }

    [Fact]
    public void A_pack_icon_becomes_the_card_picture_and_no_model_is_rendered_for_it()
    {
        var battle = pack.AddTexture("UI3D/battle");
        var tank = pack.AddTexture("Military3D/t12-light-tank/icon");
        var sniper = pack.AddTexture("Military3D/sniper-soldier/icon");

        var cards = new[] { UnitKind.Infantry, UnitKind.Tank, UnitKind.Sniper }.Select(Brask3DArt.UnitCard).ToArray();

        Assert.Equal<Texture>([battle, tank, sniper], cards);
        Assert.Same(tank, Brask3DArt.UnitCards[UnitKind.Tank]);
        Assert.DoesNotContain(Scene.Objects, o => o.Name.StartsWith("CardModel_"));
        Assert.Contains("FPSKit/UI/sniper_west", pack.Requests);
        Assert.Null(BraskMilitaryAssetVisuals.LibraryIcon(UnitKind.Drone));
    }

    [Theory]
    [InlineData(-5, false, "Refectory", 1.75f, 1.35f)]
    [InlineData(7, true, "GateKeeperStation", 1.35f, 1.35f)]
    [InlineData(2, false, "Storage", 1.75f, 1.55f)]
    [InlineData(4, true, "Quarter", 1.75f, 1.35f)]
    public void A_service_building_is_chosen_by_its_index_and_fitted_to_its_footprint_and_height(
        int index, bool enemy, string name, float footprint, float height)
    {
        var parent = new SceneObject("Bootstrap");
        var wide = Service(parent, index, enemy, name, new Vector3(10f, 0.01f, 10f));
        var tall = Service(parent, index, enemy, name, new Vector3(0.01f, 10f, 0.01f));

        Assert.Equal(footprint, wide.Size.X, Tolerance);
        Assert.Equal(height, tall.Size.Y, Tolerance);
        Assert.Equal(new Vector3(6.1f, 0.1f, -7.2f), FootOf(wide), new VectorComparer());
        var placed = parent.Transform.GetChild(0).SceneObject;
        Assert.Equal("BasePack_" + name, placed.Name);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(0f, enemy ? 180f : 0f, 0f), placed.Transform.LocalRotation)), Tolerance);
    }

    [Theory]
    [InlineData("Red_Metal", TeamId.Local, "BasePack_team_Local_E")]
    [InlineData("Blue", TeamId.Remote, "BasePack_team_Remote_E")]
    [InlineData("Camo_Green", TeamId.Local, "BasePack_olive_L")]
    [InlineData("BlackMetal", TeamId.Local, "BasePack_black_L")]
    [InlineData("Door_Handle", TeamId.Local, "BasePack_gray_L")]
    [InlineData("WhiteWall", TeamId.Local, "BasePack_white_L")]
    [InlineData("Window_Glass", TeamId.Local, "BasePack_window_E")]
    [InlineData("SandBags", TeamId.Local, "BasePack_sand_L")]
    [InlineData("DOOR", TeamId.Local, "BasePack_door_L")]
    [InlineData("Concrete", TeamId.Local, "BasePack_default_L")]
    public void Imported_materials_take_the_palette_material_of_the_first_colour_word_in_their_name(string name, TeamId team, string material) =>
        Assert.Equal(material, BraskMilitaryBasePackVisuals.MaterialFromName(name, team).Name);

    [Fact]
    public void Base_pack_structures_are_recoloured_for_their_side_and_share_one_default_material()
    {
        pack.Models["MilitaryBasePack/RadioStation"] = new Model("RadioStation", [
            Box("Walls", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 3f), material: "Red_Metal"),
            Box("Flag", new Vector3(0f, 1f, 0f), new Vector3(1f), material: "Blue"),
            Box("Plinth", new Vector3(0f, 0.1f, 0f), new Vector3(1f), material: null),
            Box("Roof", new Vector3(0f, 2f, 0f), new Vector3(1f), material: "Concrete"),
        ]);
        var match = CreateController();
        var building = CreateBuilding(match, TeamId.Remote, new Vector3(0f, 0.8f, 9f), command: true, 1500f);

        Run(1);

        Assert.DoesNotContain(building.Transform.Children, part => part.SceneObject.Name == "Foundation");
        var placed = Assert.Single(building.Transform.Children, part => part.SceneObject.Name == "BasePack_RadioStation").SceneObject;
        Assert.True(BraskMilitaryBasePackVisuals.TryGetBounds(placed, out var bounds));
        Assert.Equal(3.75f, MathF.Max(bounds.Size.X, bounds.Size.Z), Tolerance);
        Assert.Equal(new Vector3(0f, 0.8f, 9f), FootOf(bounds), new VectorComparer());
        var team = Renderer(placed, "Walls").SharedMaterial!;
        Assert.Same(team, Renderer(placed, "Flag").SharedMaterial);
        Assert.Equal(new Color(0.82f, 0.08f, 0.04f, 1f), team.Color);
        Assert.Same(Renderer(placed, "Plinth").SharedMaterial, Renderer(placed, "Roof").SharedMaterial);
    }

    [Fact]
    public void The_base_pack_props_are_placed_once_per_scene_and_each_missing_model_is_reported_once()
    {
        var parent = new SceneObject("Bootstrap");
        BraskMilitaryBasePackVisuals.BuildArenaProps(parent);
        Assert.Equal(0, parent.Transform.GetChild(0).ChildCount);
        Assert.Equal(12, log.Warnings.Count());
        Assert.Contains("Military base asset missing: MilitaryBasePack/SandsSack", log.Warnings);

        Resources.Loader = pack = new FakeArtPack();
        foreach (var name in new[] { "MedicTent", "Storage", "Container_01", "Container_02", "GasTank", "SandsSack", "LightPole", "SniperTower",
                     "Quarter", "Refectory", "GateKeeperStation", "RadioStation" })
            pack.Models["MilitaryBasePack/" + name] = new Model(name, [Box(name, new Vector3(0f, 0.5f, 0f), Vector3.One)]);
        var other = new SceneObject("Bootstrap");
        Scene.Objects.First(o => o.Name == BraskMilitaryBasePackVisuals.DressingRootName).Destroy();
        Run(1);

        BraskMilitaryBasePackVisuals.BuildArenaProps(other);
        int objects = Scene.Objects.Count;
        BraskMilitaryBasePackVisuals.BuildArenaProps(other);

        Assert.Equal(objects, Scene.Objects.Count);
        var root = other.Transform.GetChild(0);
        Assert.Equal(18 + 5, root.ChildCount);
        var rearRadio = root.GetChild(22).SceneObject;
        Assert.Equal("BasePack_RadioStation", rearRadio.Name);
        Assert.True(BraskMilitaryBasePackVisuals.TryGetBounds(rearRadio, out var radio));
        Assert.Equal(new Vector3(5.6f, 0.04f, 11.65f), FootOf(radio), new VectorComparer());
        Assert.Equal(1.65f, radio.Size.Y, Tolerance);
    }

    private void AddUnitModel(UnitKind kind, Model model)
    {
        Assert.True(BraskMilitaryAssetVisuals.TrySpec(kind, out var spec));
        pack.Models[spec.Resource] = model;
    }

    private Bounds Service(SceneObject parent, int index, bool enemy, string name, Vector3 size)
    {
        for (int i = parent.Transform.ChildCount - 1; i >= 0; i--) parent.Transform.GetChild(i).SetParent(null);
        Resources.Loader = pack = new FakeArtPack();
        pack.Models["MilitaryBasePack/" + name] = new Model(name, [Box(name, Vector3.Zero, size)]);
        Assert.True(BraskMilitaryBasePackVisuals.TryBuildServiceBuilding(parent, 6.1f, -7.2f, index, enemy));
        Assert.True(BraskMilitaryBasePackVisuals.TryGetBounds(parent.Transform.GetChild(0).SceneObject, out var bounds));
        return bounds;
    }

    /// <summary>Every prop the library places, one of them under a group with a part of its own, one away from its origin.</summary>
    private static Model Library()
    {
        var parts = new List<ModelPart> { Group("Props") };
        foreach (var name in new[] { "MOD_Trees2", "MOD_Trees3", "MOD_Rock2", "MOD_Rock3", "MOD_Bush1", "MOD_Bush2", "MOD_Bush3", "MOD_Bush4",
                     "MOD_Fencing2", "MOD_Fencing3", "MOD_Fencing6" })
            parts.Add(Box(name, new Vector3(0f, 0.5f, 0f), Vector3.One, parent: 0));
        parts.Add(Box("MOD_Rock1", new Vector3(10f, 0.5f, 3f), Vector3.One, parent: 0));
        parts.Add(Box("MOD_Trees1", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: 0));
        int tree = parts.Count - 1;
        parts.Add(Box("Canopy", new Vector3(0f, 1.5f, 0f), Vector3.One, parent: tree));
        parts.Add(Box("Trunk", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: tree));
        return new Model("MOD_ENVProps", parts);
    }

    private static MeshRenderer Prop(string name) =>
        BraskPrimitives.PlaceInWorld(PrimitiveShape.Cube, null, name, Vector3.Zero, Vector3.One,
            BraskMaterials.Create(new Color(0.3f, 0.3f, 0.3f), false, new MaterialFinish(null, false, 0f, 0f, 0.2f, 0.2f, 1f)))
            .GetComponent<MeshRenderer>()!;

    private static List<SceneObject> Placed(SceneObject root, string name) =>
        root.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == name).ToList();

    private static MeshRenderer Renderer(SceneObject root, string name)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        return Assert.Single(renderers, r => r.SceneObject.Name == name);
    }

    private static Vector3 FootOf(Bounds bounds) => new(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < Tolerance;

        public int GetHashCode(Vector3 value) => 0;
    }
}

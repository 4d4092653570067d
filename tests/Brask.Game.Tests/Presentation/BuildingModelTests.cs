using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class BuildingModelTests : BattleFixture
{
    private static readonly string[] CommandCenterParts =
    [
        "Foundation", "LowerBunker", "UpperBunker", "CommandCore", "FrontDoor", "FrontGlow",
        "SideArmor", "SideGlow", "DefensePod", "DefenseGun", "SideArmor", "SideGlow", "DefensePod", "DefenseGun",
        "RadarMast", "RadarDish", "RoofPad", "RoofMarkA", "RoofMarkB", "CornerPylon", "CornerPylon", "CornerPylon", "CornerPylon",
    ];

    private static readonly string[] TowerParts =
    [
        "TowerFoundation", "TowerBody", "ArmorRing", "Turret", "CannonL", "CannonR", "CannonBrace", "Optic", "TowerGlow",
        "SidePlate", "FootBrace", "SidePlate", "FootBrace",
    ];

    private static readonly string[] CommandCenterGlow = ["FrontGlow", "SideGlow", "RadarDish", "RoofMarkA", "RoofMarkB"];
    private static readonly string[] TowerGlow = ["Optic", "TowerGlow"];

    /// <summary>A building as the game flow makes one: a cube object of its own, scaled 0.95, with its bar.</summary>
    private BraskBuilding Place(TeamId team, bool command)
    {
        var body = Primitive.Create(Scene, PrimitiveShape.Cube, team + (command ? "_CommandCenter" : "_DefenseTower"));
        body.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(ShaderNames.StandardLit)!);
        body.Transform.Position = new Vector3(command ? 0f : 3f, 0.8f, team == TeamId.Local ? -9f : 9f);
        body.Transform.LocalScale = new Vector3(0.95f);
        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = command;
        building.Initialize(team, command ? 1500f : 650f);
        var bar = body.AddComponent<BraskWorldHealthBar>();
        bar.target = building;
        Scene.Frame(FrameTime);
        return building;
    }

    private static List<SceneObject> Parts(BraskBuilding building) =>
        building.Transform.Children.Select(child => child.SceneObject).Where(part => part.Name != "HealthBar3D" && !part.IsPendingDestroy).ToList();

    public static TheoryData<TeamId, bool> Models => new()
    {
        { TeamId.Local, true }, { TeamId.Remote, true }, { TeamId.Local, false }, { TeamId.Remote, false },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_building_hides_its_own_shape_and_shows_its_parts_in_order(TeamId team, bool command)
    {
        var building = Place(team, command);

        Assert.False(building.GetComponent<MeshRenderer>()!.IsDrawn);
        Assert.Equal(command ? CommandCenterParts : TowerParts, Parts(building).Select(part => part.Name));
        Assert.All(Parts(building), part => Assert.True(part.GetComponent<MeshRenderer>()!.IsDrawn, part.Name));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Only_the_trim_glows_and_it_glows_in_the_side_colour(TeamId team, bool command)
    {
        var building = Place(team, command);
        var glow = team == TeamId.Local ? new Color(0.05f, 0.55f, 1f) : new Color(1f, 0.08f, 0.05f);

        var glowing = Parts(building).Where(part => part.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission != Color.Black).ToList();

        Assert.Equal(command ? CommandCenterGlow : TowerGlow, glowing.Select(part => part.Name).Distinct());
        Assert.All(glowing, part =>
        {
            var material = part.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(BraskMaterials.KeyOf(glow, true), BraskMaterials.KeyOf(material.Color, true));
            Assert.Equal(glow.G * 2.3f, material.Emission.G, 4);
        });
    }

    [Fact]
    public void Buildings_share_their_materials_with_the_building_finish()
    {
        var first = Place(TeamId.Local, command: true);
        var second = Place(TeamId.Local, command: false);

        var foundation = Parts(first).Single(part => part.Name == "Foundation").GetComponent<MeshRenderer>()!.SharedMaterial!;
        var plate = Parts(second).First(part => part.Name == "SidePlate").GetComponent<MeshRenderer>()!.SharedMaterial!;

        Assert.Same(foundation, plate);
        Assert.Equal("BraskBuilding_" + BraskMaterials.KeyOf(new Color(0.065f, 0.085f, 0.1f), false), foundation.Name);
        Assert.Equal((0.76f, 0.58f), (foundation.Metallic, foundation.Smoothness));
    }

    [Theory]
    [InlineData(TeamId.Local)]
    [InlineData(TeamId.Remote)]
    public void Both_sides_face_plus_z_with_the_front_door_on_the_far_side_from_the_camera(TeamId team)
    {
        var building = Place(team, command: true);

        var door = Parts(building).Single(part => part.Name == "FrontDoor").Transform;

        Assert.Equal(1.12f * 0.95f, door.Position.Z - building.Transform.Position.Z, 4);
    }

    [Fact]
    public void Tilted_parts_keep_their_angles_and_parts_sit_in_the_scaled_building_frame()
    {
        var center = Place(TeamId.Local, command: true);
        var tower = Place(TeamId.Remote, command: false);

        var dish = Parts(center).Single(part => part.Name == "RadarDish").Transform;
        var braces = Parts(tower).Where(part => part.Name == "FootBrace").Select(part => part.Transform).ToList();

        Assert.True(Quaternion.Dot(Euler.ToQuaternion(18f, 22f, 0f), dish.LocalRotation) > 0.99999f);
        Assert.Equal([-11f, 11f], braces.Select(brace => MathF.Round(brace.LocalEulerAngles.Z > 180f ? brace.LocalEulerAngles.Z - 360f : brace.LocalEulerAngles.Z, 3)));
        Assert.Equal(new Vector3(0f, 0.8f + 2.22f * 0.95f, -9f - 0.08f * 0.95f), dish.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Building_again_replaces_the_parts_and_keeps_the_health_bar()
    {
        var building = Place(TeamId.Local, command: false);
        var bar = building.GetComponent<BraskWorldHealthBar>()!.barRoot!;

        building.BuildVisual();
        Scene.Frame(FrameTime);

        Assert.Equal(TowerParts.Length + 1, building.Transform.ChildCount);
        Assert.Same(bar, building.GetComponent<BraskWorldHealthBar>()!.barRoot);
        Assert.False(bar.IsDestroyed);
    }
}

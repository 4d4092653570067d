/*
 * Pins down the look of the unit models: part names and order, positions, long axes, materials and
 * side colours. Models come either from BraskUnitVisuals.Build on a plain root, which gives
 * untinted parts, or from BraskUnitVisualFactory.Create, which also names the root and applies the
 * side's tint. PartsOf then lists the root's direct children in order, and Material reads the
 * material a part shares. The order matters because other code finds parts by the first name that
 * matches.
 */
using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class UnitModelTests : BattleFixture
{
    [Theory]
    [InlineData(TeamId.Remote, UnitKind.Tank, "Remote_Tank_3D")]
    [InlineData(TeamId.Local, UnitKind.AirDefense, "Local_AirDefense_3D")]
    public void A_model_root_is_named_after_side_and_kind(TeamId team, UnitKind kind, string name) =>
        Assert.Equal(name, BraskUnitVisualFactory.Create(team, kind).Name);

    /// <summary>How many parts a kind has, and the names, in order, of those whose name holds the token.</summary>
    [Theory]
    [InlineData(UnitKind.Infantry, 17, "Rifle", "AssaultRifle")]
    [InlineData(UnitKind.Sniper, 23, "Camo_", "Camo_0 Camo_1 Camo_2 Camo_3 Camo_4")]
    [InlineData(UnitKind.Sniper, 23, "Torso", "Torso")]
    [InlineData(UnitKind.Tank, 24, "Track", "TrackL TrackR TrackGuardL TrackGuardR")]
    [InlineData(UnitKind.Tank, 24, "Wheel", "RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel RoadWheel")]
    [InlineData(UnitKind.Tank, 24, "Turret", "Turret TurretTop")]
    [InlineData(UnitKind.ArmoredVehicle, 14, "Wheel", "Wheel Wheel Wheel Wheel Wheel Wheel Wheel Wheel")]
    [InlineData(UnitKind.AirDefense, 21, "Turret", "Turret")]
    [InlineData(UnitKind.AirDefense, 21, "Missile", "MissileBody MissileTip MissileBody MissileTip")]
    [InlineData(UnitKind.Helicopter, 16, "Rotor", "RotorA RotorB TailRotorA TailRotorB")]
    [InlineData(UnitKind.Helicopter, 16, "Fuselage", "Fuselage")]
    [InlineData(UnitKind.Drone, 14, "Rotor", "Rotor Rotor Rotor Rotor")]
    [InlineData(UnitKind.Drone, 14, "Core", "Core")]
    [InlineData(UnitKind.MissileStrike, 10, "Wheel", "WheelFront WheelRear WheelFront WheelRear")]
    [InlineData((UnitKind)99, 17, "Rifle", "AssaultRifle")]
    public void Each_kind_has_its_parts_in_the_order_that_lookups_by_name_rely_on(UnitKind kind, int count, string token, string names)
    {
        // The row with kind 99 shows what an undefined kind gives: the 17 parts of an infantry
        // model, with its AssaultRifle.
        var parts = PartsOf(Built(kind));

        Assert.Equal(count, parts.Count);
        // The comparison covers order and repeats as well as names, and the token matches in any
        // case. For a tank, "Turret" must give Turret before TurretTop, so a first-match lookup
        // gets the turret itself and not its top.
        Assert.Equal(names.Split(' '), parts.Where(p => p.Name.Contains(token, StringComparison.OrdinalIgnoreCase)).Select(p => p.Name));
        // Parts have no children of their own, so the direct children that PartsOf returns are the
        // whole model.
        Assert.All(parts, p => Assert.Equal(0, p.Transform.ChildCount));
    }

    /// <summary>
    /// An air defense has 21 parts: the vehicle's 14 followed by 7 more. Adding a part to the
    /// vehicle therefore also changes the air defense's count, and putting anything with "Turret"
    /// in its name ahead of the vehicle's turret would change which part a first-match lookup
    /// returns.
    /// </summary>
    [Fact]
    public void An_air_defense_begins_with_the_whole_armored_vehicle_so_its_first_turret_is_the_vehicles()
    {
        var vehicle = PartsOf(Built(UnitKind.ArmoredVehicle));
        var airDefense = PartsOf(Built(UnitKind.AirDefense));

        Assert.Equal(vehicle.Select(p => p.Name), airDefense.Take(vehicle.Count).Select(p => p.Name));
        var turret = airDefense.First(p => p.Name.Contains("Turret"));
        Assert.Equal(new Vector3(0f, 1.34f, 0.1f), turret.Transform.LocalPosition);
    }

    /// <summary>Where parts sit and which way their long axis points: the rotation convention decides these.</summary>
    [Theory]
    [InlineData(UnitKind.Infantry, "Barrel", 0.18f, 1.05f, 1.069f, 0f, 0f, 1f)]
    [InlineData(UnitKind.Sniper, "Barrel", 0.18f, 1.05f, 1.417f, 0f, 0f, 1f)]
    [InlineData(UnitKind.Tank, "MainGun", 0f, 1.25f, 1.2f, 0f, 0f, 1f)]
    [InlineData(UnitKind.Tank, "RoadWheel", -0.68f, 0.3f, -0.86f, -1f, 0f, 0f)]
    [InlineData(UnitKind.Helicopter, "Fuselage", 0f, 1.15f, 0.15f, 0f, 0f, 1f)]
    [InlineData(UnitKind.Helicopter, "TailRotorB", 0.05f, 1.42f, -1.88f, -1f, 0f, 0f)]
    [InlineData(UnitKind.MissileStrike, "MissileBody", -0.25f, 1.5f, 0.1f, 0f, 0.8829f, -0.4695f)]
    public void Parts_sit_where_the_model_puts_them_with_their_long_axis_turned_as_given(
        UnitKind kind, string name, float x, float y, float z, float ax, float ay, float az)
    {
        var part = PartsOf(Built(kind)).First(p => p.Name == name).Transform;

        // When a name repeats, as RoadWheel does, the row describes the first part with that name.
        AssertNear(new Vector3(x, y, z), part.LocalPosition);
        // A part's long axis is its local Y, so turning UnitY by the part's rotation shows where
        // it points. A quarter turn about X gives (0, 0, 1), as for MainGun; a quarter turn about
        // Z gives (-1, 0, 0), as for RoadWheel. The missile's (0, 0.8829, -0.4695) is (0, cos 28°,
        // -sin 28°), a turn of -28° about X. A flipped sign convention would fail here even though
        // the positions still matched.
        AssertNear(new Vector3(ax, ay, az), Vector3.Transform(Vector3.UnitY, part.LocalRotation));
    }

    [Fact]
    public void A_missile_tip_sits_on_the_rotated_axis_of_its_body_and_is_not_turned()
    {
        var tips = PartsOf(Built(UnitKind.AirDefense)).Where(p => p.Name == "MissileTip").ToList();

        // The tip lies 0.58 * 0.95 = 0.551 along the body's axis, measured from (±0.3, 1.92,
        // 0.02). Tilted by 28°, that adds 0.551 * cos 28° = 0.4865 to the height and takes 0.551 *
        // sin 28° = 0.2587 from Z, which puts the tips at about (±0.3, 2.4065, -0.2387).
        float along = 0.58f * 0.95f;
        float tilt = 28f * MathF.PI / 180f;
        AssertNear(new Vector3(-0.3f, 1.92f + along * MathF.Cos(tilt), 0.02f - along * MathF.Sin(tilt)), tips[0].Transform.LocalPosition);
        AssertNear(new Vector3(0.3f, 1.92f + along * MathF.Cos(tilt), 0.02f - along * MathF.Sin(tilt)), tips[1].Transform.LocalPosition);
        // Only the tip's position follows the tilt; its own rotation stays at identity.
        Assert.Equal(Quaternion.Identity, tips[0].Transform.LocalRotation);
        Assert.Equal(BraskUnitVisuals.MissileRed * 2.2f, tips[0].GetComponent<MeshRenderer>()!.SharedMaterial!.Emission);
    }

    /// <summary>The marker parts a side's colour lands on; everything else keeps the palette.</summary>
    [Theory]
    [InlineData(UnitKind.Infantry, "Visor TeamGlow")]
    [InlineData(UnitKind.Sniper, "Visor TeamGlow")]
    [InlineData(UnitKind.Tank, "Optic FrontGlow")]
    [InlineData(UnitKind.ArmoredVehicle, "FrontGlow")]
    [InlineData(UnitKind.AirDefense, "FrontGlow")]
    [InlineData(UnitKind.Drone, "Camera")]
    [InlineData(UnitKind.Helicopter, "")]
    [InlineData(UnitKind.MissileStrike, "")]
    public void The_marker_parts_glow_in_the_side_colour_and_no_others_change(UnitKind kind, string marked)
    {
        // Both sides are built because a part counts as a marker by its colour alone, and each
        // side has a different tint to look for.
        foreach (var team in new[] { TeamId.Local, TeamId.Remote })
        {
            var tint = BraskUnitVisuals.TeamTint(team);
            var parts = PartsOf(BraskUnitVisualFactory.Create(team, kind));
            // Colours are compared exactly, so a palette colour equal to a side's tint would make
            // an ordinary part show up as a marker and fail the test.
            var tinted = parts.Where(p => Material(p).Color == tint).Select(p => p.Name);

            // Dropping empty entries turns the "" of the helicopter and missile strike rows into
            // an empty list, meaning that no part may carry the tint. Without it the split would
            // give one empty name.
            Assert.Equal(marked.Split(' ', StringSplitOptions.RemoveEmptyEntries), tinted);
            Assert.All(parts.Where(p => Material(p).Color == tint), p => Assert.Equal(tint * 2.2f, Material(p).Emission));
        }
        Assert.Equal(new Color(1f, 0.08f, 0.06f), BraskUnitVisuals.TeamTint(TeamId.Remote));
    }

    /// <summary>
    /// These parts have the same glass material on both sides, unlike an infantry Visor or a drone
    /// Camera, which take the tint.
    /// </summary>
    [Theory]
    [InlineData(UnitKind.Helicopter, "Cockpit")]
    [InlineData(UnitKind.AirDefense, "RadarDish")]
    [InlineData(UnitKind.Sniper, "Scope")]
    public void Glass_parts_that_are_not_markers_stay_glass_blue_on_both_sides(UnitKind kind, string name)
    {
        foreach (var team in new[] { TeamId.Local, TeamId.Remote })
        {
            var glass = Material(PartsOf(BraskUnitVisualFactory.Create(team, kind)).First(p => p.Name == name));
            Assert.Equal(BraskUnitVisuals.GlassBlue, glass.Color);
            Assert.Equal("Brask3D_148CEBFF_E", glass.Name);
        }
    }

    [Fact]
    public void Units_of_one_kind_and_side_share_every_material_and_the_other_side_shares_all_but_the_markers()
    {
        var first = PartsOf(BraskUnitVisualFactory.Create(TeamId.Remote, UnitKind.Tank));
        var second = PartsOf(BraskUnitVisualFactory.Create(TeamId.Remote, UnitKind.Tank));
        var rival = PartsOf(BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Tank));

        for (int i = 0; i < first.Count; i++)
        {
            // The check is for the same material object, not an equal one. Changing a part's
            // material in place would therefore recolour the other units that share it.
            Assert.Same(Material(first[i]), Material(second[i]));
            bool marker = first[i].Name is "Optic" or "FrontGlow";
            // Optic and FrontGlow must differ between the sides, and the remaining parts must not,
            // so tinting has to give a marker another material and leave the shared one as it was.
            Assert.Equal(!marker, ReferenceEquals(Material(first[i]), Material(rival[i])));
        }
        // A tank's 24 parts draw on only 6 different materials.
        Assert.Equal(6, first.Select(Material).Distinct().Count());
    }

    [Fact]
    public void Building_twice_in_a_frame_keeps_the_old_parts_until_the_frame_ends()
    {
        var root = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Drone);
        var oldPart = root.Transform.GetChild(0).SceneObject;

        BraskUnitVisuals.Build(root, UnitKind.Infantry);
        BraskUnitVisuals.Build(root, UnitKind.Infantry);
        // Destroyed parts stay attached until the frame ends, so the root holds the drone's 14
        // parts and two infantry sets of 17, 48 in all. Code that counts or searches children
        // right after a rebuild still meets the old ones.
        Assert.Equal(14 + 17 + 17, root.Transform.ChildCount);
        Scene.Frame(FrameTime);

        // The end of the frame removes the drone parts and the first infantry set. The 17 that
        // remain are the last set built, and Torso is again the first child.
        Assert.True(oldPart.IsDestroyed);
        Assert.Equal(17, root.Transform.ChildCount);
        Assert.Equal("Torso", root.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Absent_roots_and_roots_without_parts_are_left_alone_and_a_roots_own_shape_is_hidden()
    {
        // Passing null must do nothing rather than throw.
        BraskUnitVisuals.Build(null, UnitKind.Drone);
        BraskUnitVisuals.ApplyTeamTint(null, TeamId.Remote);
        var bare = new SceneObject("Bare");
        BraskUnitVisuals.ApplyTeamTint(bare, TeamId.Remote);
        Assert.Equal(0, bare.Transform.ChildCount);

        var shaped = Primitive.Create(PrimitiveShape.Cube, "Shaped");
        BraskUnitVisuals.Build(shaped, UnitKind.Tank);
        // The root's own renderer is switched off, not removed, and the 24 tank parts are added
        // below it.
        Assert.False(shaped.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(24, shaped.Transform.ChildCount);
    }

    /// <summary>
    /// Builds without a side, so the parts keep their untinted colours and the root keeps the name
    /// Model.
    /// </summary>
    private static SceneObject Built(UnitKind kind)
    {
        var root = new SceneObject("Model");
        BraskUnitVisuals.Build(root, kind);
        return root;
    }

    /// <summary>
    /// Looks one level down only, and keeps the child order that the tests on names and first
    /// matches depend on.
    /// </summary>
    internal static List<SceneObject> PartsOf(SceneObject root)
    {
        var parts = new List<SceneObject>();
        for (int i = 0; i < root.Transform.ChildCount; i++) parts.Add(root.Transform.GetChild(i).SceneObject);
        return parts;
    }

    /// <summary>
    /// Expects a part with a renderer and a material; one without fails the test with a null
    /// reference.
    /// </summary>
    private static Material Material(SceneObject part) => part.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// The tolerance leaves room for expected values written to three or four decimals, such as
    /// 0.8829 for cos 28°.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

/*
 * Checks how unit models move: rotors and wheels turn, torsos breathe, turrets scan and flying
 * bodies bob. Spawn builds a model whose BraskUnitPresentation has already found its moving parts
 * by name, and each scene frame then moves them. Breathing, scanning and bobbing are functions of
 * the scene clock plus the unit's seed, so FrameAt sets the seed to reach an exact moment. Rotors
 * and wheels add up their turns instead, so they are compared with their rotation at the start.
 */
using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class UnitMotionTests : BattleFixture
{
    private const float DegToRad = MathF.PI / 180f;

    [Theory]
    [InlineData(UnitKind.Infantry, "", 0, "Torso", null, null)]
    [InlineData(UnitKind.Sniper, "", 0, "Torso", null, null)]
    [InlineData(UnitKind.Tank, "", 10, null, "Turret", null)]
    [InlineData(UnitKind.ArmoredVehicle, "", 8, null, "Turret", null)]
    [InlineData(UnitKind.AirDefense, "", 8, null, "Turret", null)]
    [InlineData(UnitKind.Helicopter, "RotorA RotorB TailRotorA TailRotorB", 0, null, null, "Fuselage")]
    [InlineData(UnitKind.Drone, "Rotor Rotor Rotor Rotor", 0, null, null, "Core")]
    [InlineData(UnitKind.MissileStrike, "", 4, null, null, null)]
    public void Set_up_finds_each_kinds_moving_parts_by_name(UnitKind kind, string rotors, int wheels, string? torso, string? turret, string? hover)
    {
        // A null in a row means that the kind must not have that part. The tank's 10 wheels are
        // its RoadWheel parts, found because the name only has to contain "Wheel".
        var motion = Spawn(kind);

        Assert.Equal(rotors.Split(' ', StringSplitOptions.RemoveEmptyEntries), motion.rotors.Select(p => p.SceneObject.Name));
        Assert.Equal(wheels, motion.wheels.Count);
        Assert.All(motion.wheels, p => Assert.Contains("Wheel", p.SceneObject.Name));
        Assert.Equal(torso, motion.torso?.SceneObject.Name);
        Assert.Equal(turret, motion.turret?.SceneObject.Name);
        Assert.Equal(hover, motion.hoverBody?.SceneObject.Name);
        Assert.InRange(motion.seed, 0f, 10f);
    }

    /// <summary>
    /// The root's name also contains "Rotor", yet it must not be returned. The walk goes down
    /// before it goes across: rotorTip, under the first child Hub, comes before mainROTOR, the
    /// second child, although it lies deeper. mainROTOR is inactive and still found.
    /// </summary>
    [Fact]
    public void Parts_are_found_by_name_ignoring_case_at_any_depth_inactive_too_in_hierarchy_order_but_never_the_root()
    {
        var root = new SceneObject("RotorRoot");
        var hub = new SceneObject("Hub", root);
        var tip = new SceneObject("rotorTip", hub);
        var main = new SceneObject("mainROTOR", root);
        main.SetActive(false);
        var motion = root.AddComponent<BraskUnitPresentation>();

        Assert.Equal([tip.Transform, main.Transform], motion.FindByNameContains("Rotor"));
        Assert.Same(tip.Transform, motion.FindFirst("ROTOR"));
        // A search without a match gives null, so callers have to allow for a missing part.
        Assert.Null(motion.FindFirst("Wheel"));
    }

    /// <summary>Degrees per second about the part's own axis; the turns add up from frame to frame.</summary>
    [Theory]
    [InlineData(UnitKind.Drone, "Rotor", 'y', 1100f)]
    [InlineData(UnitKind.Helicopter, "RotorA", 'y', 820f)]
    [InlineData(UnitKind.Helicopter, "TailRotorB", 'y', 820f)]
    [InlineData(UnitKind.ArmoredVehicle, "Wheel", 'x', 360f)]
    [InlineData(UnitKind.AirDefense, "Wheel", 'x', 360f)]
    [InlineData(UnitKind.Tank, "RoadWheel", 'x', 0f)]
    [InlineData(UnitKind.MissileStrike, "WheelRear", 'x', 0f)]
    public void Rotors_and_wheels_turn_about_their_own_axis_at_their_kinds_rate(UnitKind kind, string name, char axis, float degreesPerSecond)
    {
        var part = Part(Spawn(kind), name);
        var start = part.LocalRotation;

        Run(6);

        // Taking the start rotation off on the left leaves the turn in the part's own axes. That
        // matters for parts that are not upright at rest, such as TailRotorB, whose own Y points
        // sideways in the model.
        var turned = Quaternion.Inverse(start) * part.LocalRotation;
        // Six frames add up to rate * 6 * FrameTime degrees. A rate of 0 expects no turn at all,
        // which is how the tank's and missile strike's wheels are shown to stand still.
        var expected = Quaternion.CreateFromAxisAngle(axis == 'x' ? Vector3.UnitX : Vector3.UnitY, degreesPerSecond * 6 * FrameTime * DegToRad);
        AssertSameRotation(expected, turned);
    }

    [Theory]
    [InlineData(UnitKind.Infantry, 0f)]
    [InlineData(UnitKind.Infantry, MathF.PI / 16f)]
    [InlineData(UnitKind.Sniper, 0.3f)]
    [InlineData(UnitKind.Sniper, 7.9f)]
    public void A_soldiers_torso_breathes_up_and_down_and_sways_as_a_function_of_time(UnitKind kind, float t)
    {
        var motion = Spawn(kind);
        // Read before the frame, while the torso is still at its rest position.
        var rest = motion.torso!.LocalPosition;

        FrameAt(motion, t);

        // At t = π/16 the sine's argument is π/2, so the torso stands at its highest, 0.035 above
        // rest.
        AssertNear(rest + new Vector3(0f, 0.035f * MathF.Sin(8f * t), 0f), motion.torso.LocalPosition);
        // The sway is given in degrees and sets the rotation outright. At t = π/16 it is about
        // 1.06 about X, 0.96 about Y and 1.11 about Z.
        AssertSameRotation(Euler.ToQuaternion(1.5f * MathF.Sin(4f * t), 2.5f * MathF.Sin(2f * t), 1.2f * MathF.Sin(6f * t)), motion.torso.LocalRotation);
        if (t == 0f) Assert.Equal(new Vector3(0f, 0.95f, 0f), motion.torso.LocalPosition);
    }

    /// <summary>The yaw is 5 sin(0.9 t) degrees on top of the turret's rest rotation: +5 at a quarter period, -5 at three quarters.</summary>
    [Theory]
    [InlineData(UnitKind.Tank, 0.5f * MathF.PI / 0.9f, 5f)]
    [InlineData(UnitKind.ArmoredVehicle, 1.5f * MathF.PI / 0.9f, -5f)]
    [InlineData(UnitKind.AirDefense, 0.5f * MathF.PI / 0.9f + 2f * MathF.PI / 0.9f, 5f)]
    [InlineData(UnitKind.Tank, 1f, 3.9166f)]
    public void A_turret_scans_within_five_degrees_of_its_rest_with_a_period_of_about_seven_seconds(UnitKind kind, float t, float yaw)
    {
        var motion = Spawn(kind);
        var rest = motion.turret!.LocalRotation;
        // The turret's own rest is no turn at all, and with that the order of multiplication would
        // not show. Rolling it by 30° and storing that as turretBase makes the test tell base *
        // yaw, a turn about the turret's own axis, from yaw * base.
        motion.turret.LocalRotation = Euler.ToQuaternion(0f, 0f, 30f);
        motion.turretBase = motion.turret.LocalRotation;

        FrameAt(motion, t);

        // For t = 1 the yaw is 5 * sin(0.9) = 3.9166 degrees. A full swing takes 2π / 0.9, about
        // 6.98 seconds, so the air defense row, a whole period after the first quarter, is back at
        // +5.
        AssertSameRotation(motion.turretBase * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegToRad), motion.turret.LocalRotation);
        Assert.Equal(Quaternion.Identity, rest);
    }

    [Theory]
    [InlineData(UnitKind.Drone, 1f, 0.2f)]
    [InlineData(UnitKind.Drone, 1f, 0.5f * MathF.PI / 3f)]
    [InlineData(UnitKind.Helicopter, 1.15f, 1.5f * MathF.PI / 3f)]
    [InlineData(UnitKind.Helicopter, 1.15f, 4.4f)]
    public void A_flying_body_bobs_about_its_rest_height(UnitKind kind, float restHeight, float t)
    {
        var motion = Spawn(kind);
        var rest = motion.hoverBody!.LocalPosition;

        FrameAt(motion, t);

        // The rest height is exact because no frame has run yet.
        Assert.Equal(restHeight, rest.Y);
        // The bob is at its top of +0.045 when 3t = π/2 and at its bottom when 3t = 3π/2; the
        // other rows fall in between.
        AssertNear(rest + new Vector3(0f, 0.045f * MathF.Sin(3f * t), 0f), motion.hoverBody.LocalPosition);
    }

    [Fact]
    public void Over_a_long_run_the_breathing_stays_within_its_amplitude_and_the_scan_within_five_degrees()
    {
        var soldier = Spawn(UnitKind.Infantry);
        var tank = Spawn(UnitKind.Tank);
        float highest = 0f, widest = 0f;
        // The seeds are left as drawn, so no single frame has a known value. The run is long
        // enough to pass through the extremes, whatever the phase.
        for (int frame = 0; frame < 900; frame++)
        {
            Scene.Frame(FrameTime);
            highest = MathF.Max(highest, MathF.Abs(soldier.torso!.LocalPosition.Y - soldier.torsoBase.Y));
            // For a turn about Y, the quaternion's Y is the sine of half the angle: 5° gives sin
            // 2.5° = 0.0436, and twice the arcsine gives 5° back. The Min keeps a value rounded to
            // just above 1 from turning into NaN.
            widest = MathF.Max(widest, 2f * MathF.Asin(MathF.Min(1f, MathF.Abs(tank.turret!.LocalRotation.Y))) / DegToRad);
        }

        // The lower bounds matter as much as the upper ones, since motion that had stopped or
        // shrunk would stay under any maximum.
        Assert.InRange(highest, 0.03f, 0.035f + 1e-5f);
        Assert.InRange(widest, 4.9f, 5f + 1e-3f);
    }

    [Fact]
    public void Units_spawned_together_draw_their_own_phases_and_move_out_of_step()
    {
        var first = Spawn(UnitKind.Drone);
        var second = Spawn(UnitKind.Drone);

        Scene.Frame(FrameTime);

        Assert.NotEqual(first.seed, second.seed);
        // Both drones share one clock and one rest height, so only their seeds can set them apart.
        Assert.NotEqual(first.hoverBody!.LocalPosition.Y, second.hoverBody!.LocalPosition.Y);
    }

    [Fact]
    public void Destroyed_and_missing_parts_are_skipped_while_the_rest_keep_moving()
    {
        var drone = Spawn(UnitKind.Drone);
        drone.rotors[0].SceneObject.Destroy();
        drone.hoverBody!.SceneObject.Destroy();
        var soldier = Spawn(UnitKind.Sniper);
        soldier.torso!.SceneObject.Destroy();
        // Destruction takes effect when the frame ends, so one frame passes before the rotation to
        // compare with is read.
        Scene.Frame(FrameTime);
        var still = drone.rotors[1].LocalRotation;

        Run(3);

        Assert.NotEqual(still, drone.rotors[1].LocalRotation);
        var bare = new SceneObject("Bare").AddComponent<BraskUnitPresentation>();
        // A root without parts leaves the helicopter's hover body null, and the frames after that
        // must still run without throwing.
        bare.Setup(UnitKind.Helicopter);
        Run(3);
        Assert.Null(bare.hoverBody);
    }

    [Fact]
    public void Steady_frames_of_every_kinds_motion_allocate_nothing()
    {
        foreach (var team in new[] { TeamId.Local, TeamId.Remote })
            foreach (var kind in Enum.GetValues<UnitKind>())
                Spawn(kind, team);
        // These frames get one-time allocations out of the way before the count starts.
        Run(30);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Relies on the factory to attach the presentation and set it up; the tests call Setup
    /// themselves only for a bare root.
    /// </summary>
    private BraskUnitPresentation Spawn(UnitKind kind, TeamId team = TeamId.Local) =>
        BraskUnitVisualFactory.Create(team, kind).GetComponent<BraskUnitPresentation>()!;

    /// <summary>Runs one frame whose motion time, clock plus phase, is <paramref name="t"/>.</summary>
    private void FrameAt(BraskUnitPresentation motion, float t)
    {
        // The clock moves on by FrameTime before the motion reads it, so the seed has to make up
        // for that step as well. Clock plus seed is then (Time + FrameTime) + t - (Time +
        // FrameTime) = t.
        motion.seed = t - (Scene.Clock.Time + FrameTime);
        Scene.Frame(FrameTime);
    }

    /// <summary>
    /// Takes the first direct child with exactly this name, and throws if there is none, so that a
    /// renamed part fails with a clear message.
    /// </summary>
    private static Transform Part(BraskUnitPresentation motion, string name)
    {
        for (int i = 0; i < motion.Transform.ChildCount; i++)
        {
            if (motion.Transform.GetChild(i).SceneObject.Name == name) return motion.Transform.GetChild(i);
        }
        throw new InvalidOperationException("No part " + name);
    }

    /// <summary>Equal up to sign (q and -q are one rotation), to about a hundredth of a degree.</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Min(Distance(expected, actual), Distance(expected, -actual)) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// For two rotations a small angle apart this is about half that angle in radians, so a limit
    /// of 1e-4 allows some 2e-4 radians, or 0.011 degrees.
    /// </summary>
    private static float Distance(Quaternion a, Quaternion b) => (a - b).Length();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

/// <summary>
/// Units are shown between the battle's last two ticks by how far real time has gone towards the
/// next one, and put back where the rules left them once the frame is drawn.
/// </summary>
public sealed class TickSmoothingTests : BattleFixture
{
    private const float HalfStep = BraskBattleClock.StepSeconds / 2f;

    [Fact]
    public void A_unit_is_shown_between_its_last_two_ticks_and_left_where_the_rules_put_it()
    {
        var (match, unit, probe) = WalkingTank();
        // Frames of half a step: every other frame steps, the frames between show the unit halfway on.
        Run(1, HalfStep);
        for (int frame = 0; frame < 40; frame++)
        {
            var before = unit.Transform.LocalPosition;
            long tick = match.Tick;
            Scene.Frame(HalfStep);
            var after = unit.Transform.LocalPosition;
            if (match.Tick == tick)
            {
                // No step: the rules left the unit where it was; the screen showed it half a tick further from the tick before.
                Assert.Equal(before, after);
                Assert.Equal(Vector3.Lerp(probe.PreviousTickPosition, after, 0.5f).X, probe.Shown.X, 4);
                Assert.Equal(Vector3.Lerp(probe.PreviousTickPosition, after, 0.5f).Z, probe.Shown.Z, 4);
            }
            else
            {
                Assert.NotEqual(before, after);
                Assert.Equal(before.Z, probe.Shown.Z, 4);
                probe.PreviousTickPosition = before;
            }
        }
        Assert.True(unit.Transform.LocalPosition.Z > -6.9f, "the tank never walked");
    }

    [Fact]
    public void A_frame_of_two_ticks_shows_the_unit_between_the_last_two()
    {
        var (match, unit, probe) = WalkingTank();
        Run(10);
        var start = unit.Transform.LocalPosition;
        long tick = match.Tick;
        Scene.Frame(2.5f * BraskBattleClock.StepSeconds);
        var end = unit.Transform.LocalPosition;
        float stepLength = Vector3.Distance(start, end) / 2f;

        // Half a step left over: the unit is shown half a tick's walk short of where the rules have it.
        Assert.Equal(2, match.Tick - tick);
        Assert.True(stepLength > 0.005f, "the tank did not walk");
        Assert.Equal(0.5f * stepLength, Vector3.Distance(probe.Shown, end), 3);
        Assert.Equal(1.5f * stepLength, Vector3.Distance(probe.Shown, start), 3);
    }

    [Fact]
    public void Units_that_leave_the_field_are_no_longer_followed()
    {
        var (match, unit, _) = WalkingTank();
        Run(5);
        var smoothing = match.GetComponent<BraskTickSmoothing>()!;
        Assert.Equal(1, smoothing.Count);

        unit.SceneObject.SetActive(false);
        Run(2);

        Assert.Equal(0, smoothing.Count);
    }

    [Fact]
    public void Showing_frames_between_ticks_allocates_nothing()
    {
        var (_, _, _) = WalkingTank();
        Run(20, HalfStep);

        long allocated = SteadyAllocation.LeastOf(() => Run(60, HalfStep));

        Assert.Equal(0, allocated);
    }

    /// <summary>A local tank walking north from its own half, with a probe reading where it is shown in the late updates.</summary>
    private (BraskMatchController Match, BraskUnit Unit, ShownPositionProbe Probe) WalkingTank()
    {
        var match = CreateController();
        match.RemainingTime = float.MaxValue;
        CreateBases(match);
        var unit = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(-4f, 0f, -7f));
        var probe = new SceneObject("Probe").AddComponent<ShownPositionProbe>();
        probe.Unit = unit;
        probe.PreviousTickPosition = unit.Transform.LocalPosition;
        return (match, unit, probe);
    }

    private sealed class ShownPositionProbe : Component
    {
        public BraskUnit? Unit;
        public Vector3 Shown;
        public Vector3 PreviousTickPosition;

        protected override void OnLateUpdate() => Shown = Unit!.Transform.LocalPosition;
    }
}

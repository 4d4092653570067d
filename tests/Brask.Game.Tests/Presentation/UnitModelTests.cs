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

    [Fact]
    public void Rebuilding_a_model_discards_the_old_parts_at_the_end_of_the_frame()
    {
        var root = BraskUnitVisualFactory.Create(TeamId.Local, UnitKind.Drone);
        var oldPart = new SceneObject("Rotor", root);

        BraskUnitVisuals.Build(root, UnitKind.Drone);
        Assert.False(oldPart.IsDestroyed);
        Scene.Frame(FrameTime);

        Assert.True(oldPart.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        BraskUnitVisuals.Build(null, UnitKind.Drone);
    }
}

using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>Real clicks from the X server on the battle window.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattleTapTests(WindowFixture window)
{
    [Fact]
    public void A_click_on_the_local_half_deploys_the_selected_unit_where_the_ray_meets_the_ground_and_one_in_the_card_bar_deploys_nothing()
    {
        var seen = window.Run(() =>
        {
            using var battle = new BattleOnScreen(seed: 21);
            using var pointer = new X11Pointer();
            var match = battle.Match;
            var kind = match.PlayerDeck.Hand.First(card => !UnitStats.Create(card).isSupport);
            match.SelectUnit(kind);
            match.playerEnergy = match.maxEnergy;
            var field = new Vector2(190f, 610f);
            battle.Camera.ScreenPointToRay(field).TryIntersectHorizontalPlane(0f, out var ground);

            pointer.Tap(field.X, field.Y);
            battle.Frames.Run(battle.Scene);
            var deployed = battle.LiveUnits().Where(unit => unit.team == TeamId.Local).ToList();
            battle.Shoot("battle-after-click");

            float energy = match.playerEnergy;
            int units = match.Targets.Count;
            // 120 pixels above the bottom edge: inside the 250-pixel card bar.
            pointer.Tap(270f, WindowFixture.Height - 120f);
            battle.Frames.Run(battle.Scene);
            battle.Frames.Run(battle.Scene);
            return (kind, ground, Deployed: deployed.Select(unit => (unit.SceneObject.Name, unit.Transform.Position)).ToList(),
                EnergySpent: match.maxEnergy - energy, UnitsAfterBarTap: match.Targets.Count - units,
                EnergyAfterBarTap: match.playerEnergy - energy);
        });
        Assert.True(seen.ground.Z < -0.6f, $"the clicked point is in the local half: {seen.ground}");
        var (name, position) = Assert.Single(seen.Deployed);
        Assert.Equal(BraskBattleNames.Of(TeamId.Local, seen.kind), name);
        Assert.True(MathF.Abs(position.X - seen.ground.X) < 0.2f && MathF.Abs(position.Z - seen.ground.Z) < 0.2f,
            $"the unit stands at {position}, the ray met the ground at {seen.ground}");
        Assert.True(seen.EnergySpent > 1f);
        Assert.Equal(0, seen.UnitsAfterBarTap);
        Assert.True(seen.EnergyAfterBarTap >= 0f, "a click in the card bar spends nothing");
    }
}

using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>The practice opponent chosen on the menu with the real pointer plays the battle that starts next.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class PracticeOpponentWindowTests(WindowFixture window)
{
    [Fact]
    public void Choosing_the_tactical_opponent_on_the_menu_starts_a_practice_battle_against_it()
    {
        var seen = window.Run(() =>
        {
            using var game = new GameOnScreen();
            using var pointer = new X11Pointer();
            game.Tap(pointer, ButtonNamed(game.Ui, "Button3D_TACTICAL AI"));
            game.Run(1);
            game.Shoot("practice-opponent-chosen");
            bool ticked = game.Ui.page!.Transform.Find("Button3D_✓ TACTICAL AI") != null;

            game.Tap(pointer, ButtonNamed(game.Ui, "Button3D_PRACTICE VS AI"));
            game.Run(3);
            var main = game.FrontEnd.SceneObject;
            var match = BraskMatchController.Instance!;
            // A tank over the left bridge: the tactical opponent meets it in that lane.
            var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(-4.8f, 0f, -0.7f));
            game.Frames.Run(game.Scene, 20, 0.1f);
            game.Shoot("practice-vs-tactical");
            var defenders = match.Targets.OfType<BraskUnit>().Where(unit => unit.team == TeamId.Remote).ToList();
            match.FinishMatch(MatchOutcome.LocalWin);
            game.Run(2);
            game.Shoot("practice-vs-tactical-result");
            return (ticked, Tactical: main.GetComponent<BraskTacticalAI>() is { Enabled: true },
                Standard: main.GetComponent<BraskEnemyAI>()!.Enabled,
                DefenderLanes: defenders.Select(unit => unit.Transform.Position.X < 0f).ToList(),
                DefendersOnTank: defenders.Count(unit => unit.target == tank),
                Result: game.Ui.resultMessage!.Text, Saved: BraskPracticeRecord.Load().battles.FirstOrDefault()?.opponent);
        });
        Assert.True(seen.ticked, "the tactical choice is not ticked");
        Assert.True(seen.Tactical, "the tactical opponent does not play");
        Assert.False(seen.Standard, "the standard opponent plays too");
        Assert.NotEmpty(seen.DefenderLanes);
        Assert.All(seen.DefenderLanes, Assert.True);
        Assert.True(seen.DefendersOnTank > 0, "no defender goes for the tank");
        Assert.Contains("Practice vs TACTICAL AI", seen.Result);
        Assert.Equal(BraskPracticeOpponent.Tactical, seen.Saved);
    }

    private static UiRect ButtonNamed(BraskModernUI ui, string name) =>
        ui.page!.Transform.Find(name)!.SceneObject.GetComponent<UiRect>()!;
}

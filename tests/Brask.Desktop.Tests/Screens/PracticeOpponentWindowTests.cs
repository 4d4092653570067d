using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>The practice opponent chosen on the menu (canvas or fallback screens) with the real pointer plays the battle that starts next.</summary>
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
            var defenderLanes = defenders.Select(unit => unit.Transform.Position.X < 0f).ToList();
            int defendersOnTank = defenders.Count(unit => unit.target == tank);
            match.FinishMatch(MatchOutcome.LocalWin);
            game.Run(2);
            game.Shoot("practice-vs-tactical-result");
            string result = game.Ui.resultMessage!.Text;
            bool tacticalPlays = main.GetComponent<BraskTacticalAI>() is { Enabled: true };
            bool standardPlays = main.GetComponent<BraskEnemyAI>()!.Enabled;
            game.Tap(pointer, game.Ui.resultBackButton!.GetComponent<UiRect>()!);
            game.Run(2);
            game.FrontEnd.OpenHistory();
            game.Run(2);
            game.Shoot("practice-history");
            var texts = new List<UiText>();
            game.Ui.page!.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
            bool historyRow = texts.Any(text => text.Text == "WIN   vs TACTICAL AI");
            return (ticked, historyRow, Tactical: tacticalPlays, Standard: standardPlays,
                DefenderLanes: defenderLanes, DefendersOnTank: defendersOnTank,
                Result: result, Saved: BraskPracticeRecord.Load().battles.FirstOrDefault()?.opponent);
        });
        Assert.True(seen.ticked, "the tactical choice is not ticked");
        Assert.True(seen.Tactical, "the tactical opponent does not play");
        Assert.False(seen.Standard, "the standard opponent plays too");
        Assert.NotEmpty(seen.DefenderLanes);
        Assert.All(seen.DefenderLanes, Assert.True);
        Assert.True(seen.DefendersOnTank > 0, "no defender goes for the tank");
        Assert.Contains("Practice vs TACTICAL AI", seen.Result);
        Assert.Equal(BraskPracticeOpponent.Tactical, seen.Saved);
        Assert.True(seen.historyRow, "the history page does not list the practice battle");
    }

    [Fact]
    public void On_the_fallback_screens_the_choice_starts_a_practice_battle_against_the_chosen_opponent()
    {
        var seen = window.Run(() =>
        {
            using var game = StartWithoutCanvas();
            using var pointer = new X11Pointer();
            bool fallback = !game.FrontEnd.ModernUiActive;
            float scale = Gui.Current.Scale;
            float cx = game.Frames.Input.ScreenWidth / scale / 2f;
            game.Tap(pointer, Centre(BraskFrontEnd.PracticeChoiceRect(1, cx), scale));
            game.Run(1);
            game.Shoot("fallback-practice-opponent-chosen");
            var chosen = BraskPracticeRecord.Load().Opponent;
            game.Tap(pointer, Centre(new Rect(cx - 170f, 278f, 340f, 48f), scale));
            game.Run(3);
            var main = game.FrontEnd.SceneObject;
            var match = BraskMatchController.Instance!;
            match.FinishMatch(MatchOutcome.RemoteWin);
            game.Run(2);
            game.Shoot("fallback-practice-vs-tactical-result");
            bool resultNamesOpponent = Gui.Current.Commands.Any(command => command.Text == "Practice vs TACTICAL AI");
            return (fallback, chosen, Tactical: main.GetComponent<BraskTacticalAI>() is { Enabled: true },
                Standard: main.GetComponent<BraskEnemyAI>()!.Enabled, resultNamesOpponent);
        });
        Assert.True(seen.fallback, "the canvas UI started");
        Assert.Equal(BraskPracticeOpponent.Tactical, seen.chosen);
        Assert.True(seen.Tactical, "the tactical opponent does not play");
        Assert.False(seen.Standard, "the standard opponent plays too");
        Assert.True(seen.resultNamesOpponent, "the result panel does not name the opponent");
    }

    /// <summary>The game while no shader can be found, so that its canvas UI fails and the fallback screens take over; the shaders come back for the battle.</summary>
    private static GameOnScreen StartWithoutCanvas()
    {
        var shaders = Graphics.Shaders;
        Graphics.Shaders = new ShaderLibrary();
        Brask3DArt.Icons.Clear();
        Brask3DArt.Plates.Clear();
        Brask3DArt.UnitCards.Clear();
        try
        {
            return new GameOnScreen();
        }
        finally
        {
            Graphics.Shaders = shaders;
        }
    }

    private static Vector2 Centre(Rect rect, float scale) => new((rect.X + rect.Width / 2f) * scale, (rect.Y + rect.Height / 2f) * scale);

    private static UiRect ButtonNamed(BraskModernUI ui, string name) =>
        ui.page!.Transform.Find(name)!.SceneObject.GetComponent<UiRect>()!;
}

using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>The practice opponent chosen on the immediate-mode main menu, and the practice rows of the history page.</summary>
public sealed class FrontEndPracticeTests : FrontEndScreen
{
    [Fact]
    public void The_ticked_opponent_is_remembered_and_plays_the_practice_battle_started_next()
    {
        var frontEnd = CreateFrontEnd();
        Frame();
        Assert.Equal(new Rect(210f, 278f, 150f, 48f), Single(GuiCommandKind.Button, "✓ STANDARD AI").Rect);
        var tactical = Single(GuiCommandKind.Button, "TACTICAL AI");
        Assert.Equal(new Rect(720f, 278f, 150f, 48f), tactical.Rect);

        Click(tactical.Rect);
        Frame();

        Single(GuiCommandKind.Button, "STANDARD AI");
        Single(GuiCommandKind.Button, "✓ TACTICAL AI");
        Assert.Equal(BraskPracticeOpponent.Tactical, BraskPracticeRecord.Load().Opponent);
        Click(Single(GuiCommandKind.Button, "PRACTICE VS AI").Rect);
        Frame();
        var main = frontEnd.SceneObject;
        Assert.True(main.GetComponent<BraskTacticalAI>() is { Enabled: true });
        Assert.False(main.GetComponent<BraskEnemyAI>()!.Enabled);
    }

    [Fact]
    public void The_history_page_lists_the_last_practice_battles_with_their_opponent()
    {
        var record = new BraskPracticeRecord();
        record.AddBattle(BraskPracticeOpponent.Standard, MatchOutcome.LocalWin, 1);
        record.AddBattle(BraskPracticeOpponent.Tactical, MatchOutcome.RemoteWin, 2);
        var frontEnd = CreateFrontEnd();

        frontEnd.OpenHistory();
        Frame();

        Assert.Equal(new Rect(225f, 640f, 630f, 30f), Single(GuiCommandKind.Label, "Practice battles:").Rect);
        Assert.Equal(new Rect(225f, 671f, 630f, 30f), Single(GuiCommandKind.Label, "LOSS   vs TACTICAL AI").Rect);
        Assert.Equal(new Rect(225f, 702f, 630f, 30f), Single(GuiCommandKind.Label, "WIN   vs STANDARD AI").Rect);
    }
}

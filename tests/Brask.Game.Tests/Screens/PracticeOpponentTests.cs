namespace BraskGame.Tests.Screens;

/// <summary>The practice battle is played by the opponent chosen in the menu, and its result says which.</summary>
public sealed class PracticeOpponentTests : BootstrapFixture
{
    [Theory]
    [InlineData(BraskPracticeOpponent.Standard, true, false)]
    [InlineData(BraskPracticeOpponent.Tactical, false, true)]
    public void The_chosen_opponent_plays_the_practice_battle(BraskPracticeOpponent chosen, bool standardPlays, bool tacticalPlays)
    {
        new BraskPracticeRecord().Choose(chosen);

        var bootstrap = StartBattle();

        var main = bootstrap.SceneObject;
        Assert.Equal(chosen, bootstrap.practiceOpponent);
        var standard = main.GetComponent<BraskEnemyAI>()!;
        Assert.Equal(standardPlays, standard.Enabled);
        var tactical = main.GetComponent<BraskTacticalAI>();
        Assert.Equal(tacticalPlays, tactical is { Enabled: true });
        if (tactical != null) Assert.Same(bootstrap.match, tactical.match);
    }

    [Theory]
    [InlineData(BraskPracticeOpponent.Standard, MatchOutcome.LocalWin, "Practice vs STANDARD AI", "WIN   vs STANDARD AI")]
    [InlineData(BraskPracticeOpponent.Tactical, MatchOutcome.RemoteWin, "Practice vs TACTICAL AI", "LOSS   vs TACTICAL AI")]
    public void The_result_and_the_practice_history_name_the_opponent(BraskPracticeOpponent chosen, MatchOutcome outcome, string line, string row)
    {
        new BraskPracticeRecord().Choose(chosen);
        var bootstrap = StartBattle();

        bootstrap.match!.FinishMatch(outcome);

        Assert.Equal(line, bootstrap.PracticeOpponentLine);
        var battle = Assert.Single(BraskPracticeRecord.Load().battles);
        Assert.Equal((chosen, outcome), (battle.opponent, battle.outcome));
        Assert.Equal(row, BraskPracticeRecord.Row(battle));
        Assert.Equal(1, BraskPlayerProgress.Load().wins + BraskPlayerProgress.Load().losses);
    }
}

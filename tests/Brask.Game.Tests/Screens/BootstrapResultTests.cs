namespace BraskGame.Tests.Screens;

public sealed class BootstrapResultTests : BootstrapFixture
{
    [Theory]
    [InlineData(MatchOutcome.LocalWin, 3, 1, 0, 0)]
    [InlineData(MatchOutcome.Draw, 2, 0, 0, 1)]
    [InlineData(MatchOutcome.RemoteWin, 1, 0, 1, 0)]
    public void The_offline_result_is_booked_once_with_card_copies_and_the_reward_line_even_when_raised_twice(
        MatchOutcome outcome, int copies, int wins, int losses, int draws)
    {
        var bootstrap = StartBattle();
        int copiesBefore = TotalCopies(BraskCardCollection.Load());

        bootstrap.match!.FinishMatch(outcome);
        bootstrap.OnMatchFinished(outcome);
        bootstrap.match.FinishMatch(outcome);

        var progress = BraskPlayerProgress.Load();
        Assert.Equal((wins, losses, draws), (progress.wins, progress.losses, progress.draws));
        Assert.Equal(copiesBefore + copies, TotalCopies(BraskCardCollection.Load()));
        Assert.True(bootstrap.resultRecorded);
        Assert.Matches($"^\\+{copies} (Infantry|Sniper|Tank|Helicopter|ArmoredVehicle|Drone|AirDefense|MissileStrike) cards$", bootstrap.cardRewardMessage);
    }

    [Fact]
    public void The_reward_line_names_the_kind_that_received_the_copies()
    {
        var bootstrap = StartBattle();
        var before = BraskCardCollection.Load();

        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);

        var after = BraskCardCollection.Load();
        var grown = after.cards.Single(card => card.copies != before.Get(card.kind)!.copies);
        Assert.Equal($"+3 {grown.kind} cards", bootstrap.cardRewardMessage);
        Assert.Equal(3, grown.copies - before.Get(grown.kind)!.copies);
    }

    [Fact]
    public void Tearing_the_battle_down_unsubscribes_it_from_the_controller()
    {
        var bootstrap = StartBattle();
        var match = bootstrap.match!;

        bootstrap.Remove();
        Frame();
        match.FinishMatch(MatchOutcome.LocalWin);

        // Torn down mid-battle, it left the battle as a defeat; the later win reaches it no more.
        var progress = BraskPlayerProgress.Load();
        Assert.Equal((0, 1), (progress.wins, progress.losses));
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_practice_battle_books_one_defeat_and_quitting_after_its_end_books_nothing_more()
    {
        StartBattle();
        Scene.Load(static _ => { });
        Assert.Equal(1, BraskPlayerProgress.Load().losses);

        var ended = StartBattle();
        ended.match!.FinishMatch(MatchOutcome.LocalWin);
        Scene.Load(static _ => { });
        var progress = BraskPlayerProgress.Load();
        Assert.Equal((1, 1), (progress.wins, progress.losses));
    }

    private static int TotalCopies(BraskCardCollection collection) => collection.cards.Sum(card => card.copies);
}

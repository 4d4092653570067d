namespace BraskGame.Tests.Progression;

public sealed class PlayerProgressTests : ProgressionStore
{
    private const string NewDocument =
        "{\"playerName\":\"Commander\",\"level\":1,\"xp\":0,\"coins\":500,\"gems\":50,\"trophies\":0,\"wins\":0,\"losses\":0,\"draws\":0}";

    [Fact]
    public void A_new_profile_is_stored_as_the_documented_text()
    {
        BraskPlayerProgress.Load().Save();

        Assert.Equal(NewDocument, Stored(BraskPlayerProgress.SaveKey));
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void Four_wins_take_a_new_profile_to_level_two()
    {
        var progress = BraskPlayerProgress.Load();

        for (var match = 0; match < 4; match++) progress.RegisterResult(true);

        var stored = BraskPlayerProgress.Load();
        Assert.Equal((2, 70, 55, 900, 100, 4), (stored.level, stored.xp, stored.gems, stored.coins, stored.trophies, stored.wins));
        Assert.Equal(4, store.FlushCount);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, 600, 75, 80, 1, 0, 0)]
    [InlineData(MatchOutcome.RemoteWin, 525, 40, 25, 0, 1, 0)]
    [InlineData(MatchOutcome.Draw, 550, 50, 40, 0, 0, 1)]
    [InlineData((MatchOutcome)7, 500, 50, 0, 0, 0, 0)]
    public void Each_outcome_books_its_rewards_and_counter(MatchOutcome outcome, int coins, int trophies, int xp, int wins, int losses, int draws)
    {
        var progress = new BraskPlayerProgress { trophies = 50 };

        progress.RegisterResult(outcome);

        Assert.Equal((coins, trophies, xp), (progress.coins, progress.trophies, progress.xp));
        Assert.Equal((wins, losses, draws), (progress.wins, progress.losses, progress.draws));
        Assert.Equal(1, store.FlushCount);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MinValue + 9, 0)]
    [InlineData(int.MaxValue, int.MaxValue - 10)]
    public void A_loss_never_takes_trophies_below_zero_even_from_a_stored_count_near_the_limits(int stored, int expected)
    {
        var progress = new BraskPlayerProgress { trophies = stored };

        progress.RegisterResult(false);

        Assert.Equal((expected, 1), (progress.trophies, progress.losses));
    }

    [Theory]
    [InlineData(1, 1000, MatchOutcome.Draw, 3, 290, 60)]
    [InlineData(1, 170, MatchOutcome.LocalWin, 2, 0, 55)]
    [InlineData(2, 474, MatchOutcome.RemoteWin, 2, 499, 50)]
    [InlineData(3, 740, MatchOutcome.Draw, 4, 30, 55)]
    public void Experience_at_or_above_the_threshold_raises_the_level_and_the_rest_carries_over(
        int level, int xp, MatchOutcome outcome, int expectedLevel, int expectedXp, int expectedGems)
    {
        store.SetString(BraskPlayerProgress.SaveKey, $"{{\"level\":{level},\"xp\":{xp}}}");
        var progress = BraskPlayerProgress.Load();

        progress.RegisterResult(outcome);

        Assert.Equal((expectedLevel, expectedXp, expectedGems), (progress.level, progress.xp, progress.gems));
    }

    [Fact]
    public void A_stored_level_too_large_for_its_threshold_to_fit_gains_no_level()
    {
        var progress = new BraskPlayerProgress { level = 100_000_000, xp = int.MaxValue - 10 };

        progress.RegisterResult(MatchOutcome.LocalWin);

        Assert.Equal((100_000_000, int.MaxValue), (progress.level, progress.xp));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\t")]
    [InlineData("{\"level\":")]
    [InlineData("{\"coins\":\"lots\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Unreadable_profiles_load_as_new_and_stay_stored_until_the_next_save(string text)
    {
        store.SetString(BraskPlayerProgress.SaveKey, text);

        var progress = BraskPlayerProgress.Load();

        Assert.Equal(("Commander", 1, 500, 50), (progress.playerName, progress.level, progress.coins, progress.gems));
        Assert.Equal(text, Stored(BraskPlayerProgress.SaveKey));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void A_partial_profile_keeps_its_stored_values_unchecked_and_the_rest_at_their_defaults()
    {
        store.SetString(BraskPlayerProgress.SaveKey, "{\"playerName\":null,\"coins\":-40,\"wins\":3,\"unknown\":1}");

        var progress = BraskPlayerProgress.Load();

        Assert.Equal(("Commander", -40, 3, 1, 50), (progress.playerName, progress.coins, progress.wins, progress.level, progress.gems));
    }
}

namespace BraskGame.Server.Tests;

public sealed class MatchRewardsTests
{
    [Fact]
    public void Four_wins_from_a_new_profile_reach_level_two()
    {
        var progress = new PlayerProgress { Coins = 500, Gems = 50 };
        for (int i = 0; i < 4; i++) MatchRewards.Apply(progress, SeatOutcome.Win);

        Assert.Equal((2, 70, 55, 900, 100, 4), (progress.Level, progress.Xp, progress.Gems, progress.Coins, progress.Trophies, progress.Wins));
    }

    [Fact]
    public void A_draw_can_climb_several_levels_at_once()
    {
        var progress = new PlayerProgress { Level = 1, Xp = 1000 };

        var reward = MatchRewards.Apply(progress, SeatOutcome.Draw);

        Assert.Equal((3, 290, 10), (progress.Level, progress.Xp, progress.Gems));
        Assert.Equal((2, 40, 10, 50, 1), (reward.level, reward.xp, reward.gems, reward.gold, reward.draws));
    }

    [Theory]
    [InlineData(5, 0, -5)]
    [InlineData(30, 20, -10)]
    [InlineData(0, 0, 0)]
    public void A_loss_never_takes_trophies_below_zero(int before, int after, int change)
    {
        var progress = new PlayerProgress { Trophies = before };

        var reward = MatchRewards.Apply(progress, SeatOutcome.Loss);

        Assert.Equal((after, change, 1, 25), (progress.Trophies, reward.trophies, progress.Losses, reward.gold));
    }
}

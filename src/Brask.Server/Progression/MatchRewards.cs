namespace BraskGame.Server;

/// <summary>Books one match result into a player's progress, with the same amounts as an offline match.</summary>
internal static class MatchRewards
{
    public const int XpPerLevel = BraskRewards.XpPerLevel;
    public const int GemsPerLevel = BraskRewards.GemsPerLevel;

    /// <summary>Applies the outcome and returns what changed, card copies excluded.</summary>
    public static OnlineReward Apply(PlayerProgress progress, SeatOutcome outcome)
    {
        var before = Copy(progress);
        var earned = RewardOf(outcome);
        progress.Coins += earned.Coins;
        progress.Xp += earned.Xp;
        if (earned.Trophies != 0) progress.Trophies = Math.Max(0, progress.Trophies + earned.Trophies);
        switch (outcome)
        {
            case SeatOutcome.Win: progress.Wins += 1; break;
            case SeatOutcome.Loss: progress.Losses += 1; break;
            case SeatOutcome.Draw: progress.Draws += 1; break;
        }
        int xpEarned = progress.Xp - before.Xp;
        ApplyLevelUps(progress);
        var reward = Difference(before, progress);
        reward.xp = xpEarned;
        return reward;
    }

    public static int CardCopies(SeatOutcome outcome) => RewardOf(outcome).CardCopies;

    private static ResultReward RewardOf(SeatOutcome outcome) => outcome switch
    {
        SeatOutcome.Win => BraskRewards.Win,
        SeatOutcome.Draw => BraskRewards.Draw,
        SeatOutcome.Loss => BraskRewards.Loss,
        _ => default,
    };

    private static void ApplyLevelUps(PlayerProgress progress)
    {
        progress.Level = Math.Max(1, progress.Level);
        while (progress.Xp >= progress.Level * XpPerLevel)
        {
            progress.Xp -= progress.Level * XpPerLevel;
            progress.Level += 1;
            progress.Gems += GemsPerLevel;
        }
    }

    private static PlayerProgress Copy(PlayerProgress p) => new()
    {
        Level = p.Level, Xp = p.Xp, Coins = p.Coins, Gems = p.Gems,
        Trophies = p.Trophies, Wins = p.Wins, Losses = p.Losses, Draws = p.Draws,
    };

    private static OnlineReward Difference(PlayerProgress before, PlayerProgress after) => new()
    {
        level = after.Level - before.Level,
        xp = after.Xp - before.Xp,
        gold = after.Coins - before.Coins,
        gems = after.Gems - before.Gems,
        trophies = after.Trophies - before.Trophies,
        wins = after.Wins - before.Wins,
        losses = after.Losses - before.Losses,
        draws = after.Draws - before.Draws,
    };
}

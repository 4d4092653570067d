using System.Globalization;

namespace BraskGame;

/// <summary>The texts both battle HUDs show about a result, built from the contract's numbers.</summary>
public static class BraskResultTexts
{
    // HUDs ask every frame; each line is built once.
    private static readonly Dictionary<(MatchOutcome, string), string> rewardLines = new();

    /// <summary>
    /// What a practice result books: coins, the change of trophies when there is one, experience,
    /// for example "+100 Coins • +25 Trophies • +80 XP" with " • " between the parts.
    /// </summary>
    public static string PracticeReward(MatchOutcome outcome, string separator)
    {
        if (!rewardLines.TryGetValue((outcome, separator), out var line))
            rewardLines[(outcome, separator)] = line = BuildPracticeReward(outcome, separator);
        return line;
    }

    /// <summary>The result panel's title: "VICTORY", "DEFEAT" or "DRAW".</summary>
    public static string Title(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.LocalWin => "VICTORY",
        MatchOutcome.RemoteWin => "DEFEAT",
        _ => "DRAW",
    };

    private static string BuildPracticeReward(MatchOutcome outcome, string separator)
    {
        var reward = BraskRewards.For(outcome);
        string coins = Signed(reward.Coins) + " Coins";
        string xp = Signed(reward.Xp) + " XP";
        return reward.Trophies == 0
            ? coins + separator + xp
            : coins + separator + Signed(reward.Trophies) + " Trophies" + separator + xp;
    }

    private static string Signed(int amount) => amount.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}

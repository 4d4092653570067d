namespace BraskGame;

/// <summary>
/// The rewards of a result, the same for a practice battle booked on the device and an online one
/// booked by the server, and the level-up rule they feed. The code says coins; the wire's key and
/// the server's store call them `gold`.
/// </summary>
public static class BraskRewards
{
    /// <summary>What a new profile holds, on the device and on the server.</summary>
    public const int StartCoins = 500;
    public const int StartGems = 50;

    public const int XpPerLevel = 250;
    public const int GemsPerLevel = 5;

    public static readonly ResultReward Win = new(Coins: 100, Xp: 80, Trophies: 25, CardCopies: 3);
    public static readonly ResultReward Loss = new(Coins: 25, Xp: 25, Trophies: -10, CardCopies: 1);
    public static readonly ResultReward Draw = new(Coins: 50, Xp: 40, Trophies: 0, CardCopies: 2);

    /// <summary>The reward of a result seen from the side it is booked for.</summary>
    public static ResultReward For(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.LocalWin => Win,
        MatchOutcome.Draw => Draw,
        _ => Loss,
    };
}

namespace BraskGame;

/// <summary>What one result earns: coins, experience, the change of trophies and copies of one card.</summary>
public readonly record struct ResultReward(int Coins, int Xp, int Trophies, int CardCopies);

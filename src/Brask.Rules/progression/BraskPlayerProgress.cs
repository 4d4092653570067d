using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The local player's profile: name, level and experience, currencies, trophies and match counts;
/// stored whole under <see cref="SaveKey"/>. Offline results are booked here; online ones come from the server.
/// </summary>
public sealed class BraskPlayerProgress
{
    public const string SaveKey = "brask.player.progress.v1";

    public const string DefaultName = "Commander";

    private const int XpPerLevel = BraskRewards.XpPerLevel;
    private const int GemsPerLevel = BraskRewards.GemsPerLevel;

    public string playerName = DefaultName;
    public int level = 1;
    public int xp;
    public int coins = BraskRewards.StartCoins;
    public int gems = BraskRewards.StartGems;
    public int trophies;
    public int wins;
    public int losses;
    public int draws;

    /// <summary>The saved profile, or a new one when nothing readable is stored; values are taken as stored.</summary>
    public static BraskPlayerProgress Load()
    {
        var text = Engine.Preferences.GetString(SaveKey, "");
        if (!JsonFields.TryRead<BraskPlayerProgress>(text, out var stored, out _)) return new BraskPlayerProgress();
        // An explicit null name reads like a missing one.
        stored.playerName ??= DefaultName;
        return stored;
    }

    public void Save()
    {
        Engine.Preferences.SetString(SaveKey, JsonFields.Write(this));
        Engine.Preferences.Flush();
    }

    public void RegisterResult(bool victory) => RegisterResult(victory ? MatchOutcome.LocalWin : MatchOutcome.RemoteWin);

    /// <summary>Books the fixed rewards of one offline result, applies level-ups and saves.</summary>
    public void RegisterResult(MatchOutcome outcome)
    {
        switch (outcome)
        {
            case MatchOutcome.LocalWin:
                Book(BraskRewards.Win);
                wins = BraskSaturatingMath.Add(wins, 1);
                break;
            case MatchOutcome.RemoteWin:
                Book(BraskRewards.Loss);
                losses = BraskSaturatingMath.Add(losses, 1);
                break;
            case MatchOutcome.Draw:
                Book(BraskRewards.Draw);
                draws = BraskSaturatingMath.Add(draws, 1);
                break;
        }
        ApplyLevelUps();
        Save();
    }

    /// <summary>Coins and experience of a result; a loss of trophies stops at none.</summary>
    private void Book(ResultReward reward)
    {
        coins = BraskSaturatingMath.Add(coins, reward.Coins);
        xp = BraskSaturatingMath.Add(xp, reward.Xp);
        if (reward.Trophies > 0) trophies = BraskSaturatingMath.Add(trophies, reward.Trophies);
        else if (reward.Trophies < 0) trophies = Math.Max(0, BraskSaturatingMath.Add(trophies, reward.Trophies));
    }

    // Stored levels are unchecked: the threshold is computed in 64 bits so a huge level cannot wrap it
    // negative, and a negative level (a threshold below nothing) is left alone rather than climbed forever.
    private void ApplyLevelUps()
    {
        while (level >= 0 && level < int.MaxValue && xp >= (long)level * XpPerLevel)
        {
            xp = BraskSaturatingMath.Clamp(xp - (long)level * XpPerLevel);
            level += 1;
            gems = BraskSaturatingMath.Add(gems, GemsPerLevel);
        }
    }
}

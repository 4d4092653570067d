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

    private const int XpPerLevel = 250;
    private const int GemsPerLevel = 5;

    public string playerName = DefaultName;
    public int level = 1;
    public int xp;
    public int coins = 500;
    public int gems = 50;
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
                Reward(coinsWon: 100, xpWon: 80);
                trophies = BraskSaturatingMath.Add(trophies, 25);
                wins = BraskSaturatingMath.Add(wins, 1);
                break;
            case MatchOutcome.RemoteWin:
                Reward(coinsWon: 25, xpWon: 25);
                trophies = Math.Max(0, BraskSaturatingMath.Add(trophies, -10));
                losses = BraskSaturatingMath.Add(losses, 1);
                break;
            case MatchOutcome.Draw:
                Reward(coinsWon: 50, xpWon: 40);
                draws = BraskSaturatingMath.Add(draws, 1);
                break;
        }
        ApplyLevelUps();
        Save();
    }

    private void Reward(int coinsWon, int xpWon)
    {
        coins = BraskSaturatingMath.Add(coins, coinsWon);
        xp = BraskSaturatingMath.Add(xp, xpWon);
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

using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The practice settings and results: the opponent chosen for the next practice battle and the
/// last practice battles, newest first; stored whole under <see cref="SaveKey"/>.
/// </summary>
public sealed class BraskPracticeRecord
{
    public const string SaveKey = "brask.practice.v1";
    public const int KeptBattles = 20;

    public BraskPracticeOpponent opponent = BraskPracticeOpponent.Standard;
    public PracticeBattle[] battles = [];

    /// <summary>The chosen opponent; a stored value that names none reads as the standard one.</summary>
    public BraskPracticeOpponent Opponent => BraskPracticeOpponents.OrStandard(opponent);

    public static BraskPracticeRecord Load()
    {
        var text = Engine.Preferences.GetString(SaveKey, "");
        if (!JsonFields.TryRead<BraskPracticeRecord>(text, out var stored, out _)) return new BraskPracticeRecord();
        stored.battles = stored.battles?.Where(battle => battle != null).ToArray() ?? [];
        return stored;
    }

    public void Save()
    {
        Engine.Preferences.SetString(SaveKey, JsonFields.Write(this));
        Engine.Preferences.Flush();
    }

    public void Choose(BraskPracticeOpponent chosen)
    {
        opponent = BraskPracticeOpponents.OrStandard(chosen);
        Save();
    }

    /// <summary>Puts a finished battle in front of the list, keeps the newest ones and saves.</summary>
    public void AddBattle(BraskPracticeOpponent against, MatchOutcome outcome, long playedAtMs)
    {
        var entry = new PracticeBattle { opponent = against, outcome = outcome, playedAtMs = playedAtMs };
        battles = [entry, .. (battles ?? []).Take(KeptBattles - 1)];
        Save();
    }

    /// <summary>One line of the history: "WIN   vs TACTICAL AI".</summary>
    public static string Row(PracticeBattle battle) => Row(battle.opponent, battle.outcome);

    public static string Row(BraskPracticeOpponent opponent, MatchOutcome outcome)
    {
        string result = outcome switch
        {
            MatchOutcome.LocalWin => "WIN",
            MatchOutcome.RemoteWin => "LOSS",
            _ => "DRAW",
        };
        return result + "   vs " + BraskPracticeOpponents.Label(BraskPracticeOpponents.OrStandard(opponent));
    }
}

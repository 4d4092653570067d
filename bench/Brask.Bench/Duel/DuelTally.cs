namespace BraskGame.Bench;

/// <summary>The results of one pairing, counted from the rival side's point of view.</summary>
internal sealed class DuelTally
{
    public int Wins;
    public int Losses;
    public int Draws;
    public double BattleSeconds;

    public int Battles => Wins + Losses + Draws;

    public void Add(MatchOutcome outcome, double seconds)
    {
        if (outcome == MatchOutcome.RemoteWin) Wins++;
        else if (outcome == MatchOutcome.LocalWin) Losses++;
        else Draws++;
        BattleSeconds += seconds;
    }
}

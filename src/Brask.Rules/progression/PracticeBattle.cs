namespace BraskGame;

/// <summary>One finished practice battle: against which opponent, how it ended and when (Unix milliseconds).</summary>
public sealed class PracticeBattle
{
    public BraskPracticeOpponent opponent;
    public MatchOutcome outcome;
    public long playedAtMs;
}

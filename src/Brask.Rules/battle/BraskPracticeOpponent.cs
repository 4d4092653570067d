namespace BraskGame;

/// <summary>The computer opponents a practice battle can be played against.</summary>
public enum BraskPracticeOpponent
{
    /// <summary><see cref="BraskEnemyAI"/>: random cards at random points.</summary>
    Standard = 0,

    /// <summary><see cref="BraskTacticalAI"/>: reads the field, defends and pushes.</summary>
    Tactical = 1,
}

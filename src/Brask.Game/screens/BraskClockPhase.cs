namespace BraskGame;

/// <summary>Which stretch of a battle the clock is in.</summary>
public enum BraskClockPhase
{
    Regular = 0,
    DoubleEnergy = 1,
    Overtime = 2,
}

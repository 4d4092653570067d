namespace BraskGame;

/// <summary>
/// The battle clock as both HUDs show it: whole minutes and seconds left in the period, and
/// whether energy runs at double rate or overtime has begun. Each HUD words it its own way.
/// </summary>
public readonly record struct BraskClockReading(int Minutes, int Seconds, BraskClockPhase Phase)
{
    public static BraskClockReading Of(BraskMatchController match)
    {
        float remaining = match.RemainingTime;
        var phase = match.IsOvertime ? BraskClockPhase.Overtime
            : remaining <= BraskMatchController.DoubleEnergyTime ? BraskClockPhase.DoubleEnergy
            : BraskClockPhase.Regular;
        return new((int)MathF.Floor(remaining / 60f), (int)MathF.Floor(remaining % 60f), phase);
    }

    /// <summary>Seconds left in the period, whole: the HUDs redraw the clock when it changes.</summary>
    public int TotalSeconds => Minutes * 60 + Seconds;
}

namespace BraskGame.Server;

/// <summary>
/// One player's energy, integrated exactly over the match clock: the base rate, double in the final
/// stretch of regulation and in overtime, the overtime bonus at the end of regulation, and the cap.
/// </summary>
internal sealed class EnergyMeter(MatchRules rules)
{
    private double energy = rules.StartEnergy;
    private double measuredAt;

    /// <summary>The energy at <paramref name="elapsedSeconds"/> since the start; time never runs backwards.</summary>
    public double ValueAt(double elapsedSeconds)
    {
        Advance(elapsedSeconds);
        return energy;
    }

    /// <summary>True when the energy covers <paramref name="cost"/> within the tolerance; charges nothing.</summary>
    public bool Covers(double elapsedSeconds, int cost)
    {
        Advance(elapsedSeconds);
        return energy + MatchRules.EnergyTolerance >= cost;
    }

    /// <summary>Charges <paramref name="cost"/> when the energy covers it within the tolerance.</summary>
    public bool TrySpend(double elapsedSeconds, int cost)
    {
        Advance(elapsedSeconds);
        if (energy + MatchRules.EnergyTolerance < cost) return false;
        energy -= cost;
        return true;
    }

    private void Advance(double to)
    {
        if (to <= measuredAt) return;
        double from = measuredAt;
        from = AdvanceUntil(from, to, rules.DoubleEnergyFrom);
        if (from < rules.MatchSeconds && to >= rules.MatchSeconds)
        {
            from = AdvanceUntil(from, to, rules.MatchSeconds);
            energy = Math.Min(rules.MaxEnergy, energy + rules.OvertimeEnergyBonus);
        }
        AdvanceUntil(from, to, to);
        measuredAt = to;
    }

    private double AdvanceUntil(double from, double to, double boundary)
    {
        if (from >= boundary) return from;
        double until = Math.Min(to, boundary);
        double rate = from >= rules.DoubleEnergyFrom ? rules.EnergyPerSecond * 2 : rules.EnergyPerSecond;
        energy = Math.Min(rules.MaxEnergy, energy + rate * (until - from));
        return until;
    }
}

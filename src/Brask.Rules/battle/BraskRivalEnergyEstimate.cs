namespace BraskGame;

/// <summary>
/// The rival's energy as anyone watching the field can work it out: the same start, gain and cap
/// as every side's pool, the overtime bonus, less the cost of every card the rival was seen to play.
/// </summary>
public sealed class BraskRivalEnergyEstimate
{
    private float maxEnergy = BraskMatchRules.MaxEnergy;
    private float regenPerSecond = BraskMatchRules.EnergyPerSecond;

    public float Energy { get; private set; } = BraskMatchRules.StartEnergy;

    public void Reset(float start, float max, float perSecond)
    {
        Energy = start;
        maxEnergy = max;
        regenPerSecond = perSecond;
    }

    /// <summary>Battle time passed; <paramref name="doubled"/> in the last minute and in overtime.</summary>
    public void Advance(float seconds, bool doubled) =>
        Energy = MathF.Min(maxEnergy, Energy + seconds * regenPerSecond * (doubled ? 2f : 1f));

    public void EnterOvertime() => Energy = MathF.Min(maxEnergy, Energy + BraskMatchRules.OvertimeEnergyBonus);

    public void Spend(int cost) => Energy -= cost;
}

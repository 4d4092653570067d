namespace BraskGame.Server;

/// <summary>The clock and energy numbers of a match, the same as the client's battle uses.</summary>
internal sealed record MatchRules(
    double MatchSeconds,
    double OvertimeSeconds,
    double DoubleEnergySeconds,
    double StartEnergy,
    double MaxEnergy,
    double EnergyPerSecond,
    double OvertimeEnergyBonus)
{
    public const double EnergyTolerance = 0.001;
    public const float OwnHalfLimitZ = -0.6f;

    /// <summary>Half the battlefield's ground across (x) and along (z); no play lands beyond it.</summary>
    public const float ArenaHalfWidth = 7.4f;
    public const float ArenaHalfLength = 12.9f;

    public double PlayableSeconds => MatchSeconds + OvertimeSeconds;

    public double DoubleEnergyFrom => MatchSeconds - DoubleEnergySeconds;

    public static MatchRules From(ServerSettings settings) => new(
        settings.MatchSeconds,
        settings.OvertimeSeconds,
        settings.DoubleEnergySeconds,
        settings.StartEnergy,
        settings.MaxEnergy,
        settings.EnergyPerSecond,
        settings.OvertimeEnergyBonus);
}

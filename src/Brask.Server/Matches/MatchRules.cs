namespace BraskGame.Server;

/// <summary>The clock and energy numbers of a match; by default the contract's, which the client's battle uses.</summary>
internal sealed record MatchRules(
    double MatchSeconds,
    double OvertimeSeconds,
    double DoubleEnergySeconds,
    double StartEnergy,
    double MaxEnergy,
    double EnergyPerSecond,
    double OvertimeEnergyBonus,
    int InputDelayTicks = MatchRules.DefaultInputDelayTicks)
{
    /// <summary>How far ahead of the server's clock an accepted play is stamped: 100 ms.</summary>
    public const int DefaultInputDelayTicks = 6;

    public const double EnergyTolerance = BraskMatchRules.EnergyTolerance;
    public const float OwnHalfLimitZ = BraskArena.LocalHalfLimitZ;

    /// <summary>Half the battlefield's ground across (x) and along (z); no play lands beyond it.</summary>
    public const float ArenaHalfWidth = BraskArena.HalfWidth;
    public const float ArenaHalfLength = BraskArena.HalfLength;

    public double PlayableSeconds => MatchSeconds + OvertimeSeconds;

    public double DoubleEnergyFrom => MatchSeconds - DoubleEnergySeconds;

    public static MatchRules From(ServerSettings settings) => new(
        settings.MatchSeconds,
        settings.OvertimeSeconds,
        settings.DoubleEnergySeconds,
        settings.StartEnergy,
        settings.MaxEnergy,
        settings.EnergyPerSecond,
        settings.OvertimeEnergyBonus,
        settings.InputDelayTicks);
}

namespace BraskGame;

/// <summary>
/// The match clock and the energy rules of every battle, practice or online: the client's
/// referee and the server's energy clock both run on these numbers. The code says energy; the
/// wire's keys for it are `elixir` and `yourElixir`.
/// </summary>
public static class BraskMatchRules
{
    public const float MatchSeconds = 180f;
    public const float OvertimeSeconds = 60f;

    /// <summary>The final stretch of regulation, and all of overtime, run energy at double rate.</summary>
    public const float DoubleEnergySeconds = 60f;

    public const float StartEnergy = 5f;
    public const float MaxEnergy = 10f;
    public const float EnergyPerSecond = 0.36f;

    /// <summary>Energy added when regulation ends level and overtime begins.</summary>
    public const float OvertimeEnergyBonus = 2f;

    /// <summary>Energy short of a cost by at most this much still pays it.</summary>
    public const float EnergyTolerance = 0.001f;

    /// <summary>Steps of the battle per second: every battle advances in ticks of 1/60 s, and an online play takes effect at a tick.</summary>
    public const int TicksPerSecond = 60;
}

namespace BraskGame;

/// <summary>
/// Attack cadence on the battle's tick clock. An attacker that was ready the moment its cooldown ran
/// out keeps the remainder: its next attack is due one interval after the last was due, not after the
/// tick that happened to take it, so a cadence that is no whole number of ticks keeps its average.
/// </summary>
public static class BraskCooldown
{
    // The clock's seconds are a tick count times the step in float; a due time on the same tick must count.
    private const float Slack = 1e-4f;

    public static bool IsReady(float now, float nextAttack) => now + Slack >= nextAttack;

    /// <summary>When the next attack is due after one taken at <paramref name="now"/>.</summary>
    public static float Next(float now, float nextAttack, float interval) =>
        // Waiting longer than a step (no target, or the first attack) starts the cadence afresh.
        (now - nextAttack < BraskBattleClock.StepSeconds ? nextAttack : now) + interval;
}

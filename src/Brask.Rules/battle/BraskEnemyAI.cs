using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The computer opponent of a practice battle: its own energy pool, and at random intervals the
/// first affordable card of its deck from a random starting card, placed at a random point of its
/// own half (units) or of the local player's half (missile strikes).
/// </summary>
public sealed class BraskEnemyAI : Component
{
    public BraskMatchController? match;
    public float maxEnergy = BraskMatchRules.MaxEnergy;
    public float energy = BraskMatchRules.StartEnergy;
    public float energyRegenPerSecond = BraskMatchRules.EnergyPerSecond;
    public float decisionIntervalMin = 1.2f;
    public float decisionIntervalMax = 2.8f;
    public float nextDecision;
    public UnitKind[] deck = BraskCards.Deck.ToArray();

    private BraskMatchController? steppedBy;

    protected override void OnStart()
    {
        match ??= BraskMatchController.Instance;
        ScheduleNextDecision();
        steppedBy = match;
        if (steppedBy != null) steppedBy.Stepping += Step;
    }

    protected override void OnTeardown()
    {
        if (steppedBy != null) steppedBy.Stepping -= Step;
        steppedBy = null;
    }

    /// <summary>One tick of the battle: energy, and a card when the decision is due.</summary>
    private void Step()
    {
        if (!IsActiveAndEnabled || match == null || match.IsRemoved || match.MatchEnded) return;
        bool doubled = match.IsOvertime || match.RemainingTime <= BraskMatchController.DoubleEnergyTime;
        float rate = doubled ? 2f * energyRegenPerSecond : energyRegenPerSecond;
        energy = MathF.Min(maxEnergy, energy + rate * BraskBattleClock.StepSeconds);
        if (match.BattleTime < nextDecision) return;
        TryPlayCard();
        ScheduleNextDecision();
    }

    public void ScheduleNextDecision() =>
        nextDecision = (match?.BattleTime ?? 0f) + Engine.Random.Range(decisionIntervalMin, decisionIntervalMax);

    /// <summary>Plays the first card it can afford, scanning the deck from a random card.</summary>
    public void TryPlayCard()
    {
        var battle = match;
        if (battle == null || deck == null || deck.Length == 0) return;
        int count = deck.Length;
        int start = Engine.Random.Range(0, count);
        for (int i = 0; i < count; i++)
        {
            var stats = UnitStats.Create(deck[(start + i) % count]);
            if (energy + BraskMatchController.EnergyTolerance < stats.energyCost) continue;
            Play(battle, stats);
            energy -= stats.energyCost;
            return;
        }
    }

    private static void Play(BraskMatchController battle, UnitStats stats)
    {
        if (stats.isSupport)
        {
            float x = Engine.Random.Range(-5.5f, 5.5f);
            float z = Engine.Random.Range(-5.5f, -1.3f);
            battle.ApplyMissileStrike(TeamId.Remote, stats, new Vector3(x, 0f, z));
        }
        else
        {
            float x = Engine.Random.Range(-6f, 6f);
            float z = Engine.Random.Range(1.3f, 5.4f);
            battle.SpawnUnit(TeamId.Remote, stats, new Vector3(x, 0f, z));
        }
    }
}

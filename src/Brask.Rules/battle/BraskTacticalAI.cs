using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The stronger practice opponent. It has the standard opponent's economy, deck and card numbers,
/// deploys only in its own half (strikes aside) and sees only what the field shows, but it reads the
/// field: it meets the rival's units where they cross toward its buildings, answers air with air
/// defence and clusters with a strike, saves up and pushes a lane when the rival has spent its
/// energy, and in the last seconds adds cheap units to its side of the health count.
/// It plays the <see cref="TeamId.Remote"/> side and acts in the battle's ticks, like the rules it plays by.
/// </summary>
public sealed class BraskTacticalAI : Component
{
    /// <summary>Nearest z to the river at which it deploys a unit: the local player's limit, mirrored.</summary>
    public const float HalfLimit = -BraskArena.LocalHalfLimitZ;
    public const float FieldHalfWidth = 6f;
    public const float BackLine = 8.8f;
    public const float StrikeWorth = 7f;
    public const float LowRivalEnergy = 3f;
    public const float EndgameSeconds = 10f;
    private const float TowerCoverRange = 6.5f;
    private const float TowerCover = 3f;
    private const float HeavyThreatHealth = 300f;
    private const float PushWindow = 8f;
    private const float PlacementJitter = 0.3f;
    private const float EndgameLead = 1.5f;

    private static readonly UnitKind[] PushCards =
        [UnitKind.Tank, UnitKind.Sniper, UnitKind.Helicopter, UnitKind.Infantry, UnitKind.Drone];

    public BraskMatchController? match;
    /// <summary>Where its random choices come from; the platform's generator when not set.</summary>
    public IRandomSource? random;
    public float maxEnergy = BraskMatchRules.MaxEnergy;
    public float energy = BraskMatchRules.StartEnergy;
    public float energyRegenPerSecond = BraskMatchRules.EnergyPerSecond;
    /// <summary>The energy every side starts a battle with, where its estimate of the rival's begins.</summary>
    public float rivalStartEnergy = BraskMatchRules.StartEnergy;
    public float decisionIntervalMin = 0.4f;
    public float decisionIntervalMax = 0.8f;
    public UnitKind[] deck = BraskCards.Deck.ToArray();

    private readonly BraskFieldReading field = new();
    private readonly BraskRivalEnergyEstimate rival = new();
    private BraskMatchController? watched;
    private float nextDecision;
    private bool sawOvertime;
    private float pushUntil = -1f;
    private int pushSide = 1;
    private int pushStep;

    /// <summary>The rival's energy as it works it out from the rival's plays.</summary>
    public float RivalEnergyEstimate => rival.Energy;

    private IRandomSource Random => random ?? Engine.Random;

    protected override void OnStart()
    {
        match ??= BraskMatchController.Instance;
        if (match == null) return;
        Watch(match);
        rival.Reset(rivalStartEnergy, match.maxEnergy, match.energyRegenPerSecond);
        nextDecision = match.BattleTime + Random.Range(decisionIntervalMin, decisionIntervalMax);
    }

    protected override void OnTeardown() => Watch(null);

    /// <summary>One tick of the battle: both energy pools grow, and a decision when one is due.</summary>
    private void Step()
    {
        if (!IsActiveAndEnabled || match == null || match.IsRemoved || match.MatchEnded) return;
        FollowClock(match);
        if (match.BattleTime < nextDecision) return;
        Decide(match);
        nextDecision = match.BattleTime + Random.Range(decisionIntervalMin, decisionIntervalMax);
    }

    /// <summary>One decision: the endgame count, then defence, then a strike, then the push.</summary>
    private void Decide(BraskMatchController battle)
    {
        var strike = UnitStats.Create(UnitKind.MissileStrike);
        field.Read(battle, TeamId.Remote, BraskMatchController.MissileStrikeRadius, strike.damage);
        if (InEndgame(battle) && TryAddToHealthCount(battle)) return;
        var lane = MoreThreatened();
        if (lane != null && Defend(battle, lane)) return;
        if (field.strikeValue >= StrikeWorth + 2f && TryPlay(battle, UnitKind.MissileStrike, field.strikePoint)) return;
        Attack(battle);
    }

    /// <summary>Its own energy and its estimate of the rival's grow by one step of the battle clock.</summary>
    private void FollowClock(BraskMatchController battle)
    {
        float step = BraskBattleClock.StepSeconds;
        bool doubled = battle.IsOvertime || battle.RemainingTime <= BraskMatchController.DoubleEnergyTime;
        energy = MathF.Min(maxEnergy, energy + step * energyRegenPerSecond * (doubled ? 2f : 1f));
        rival.Advance(step, doubled);
        if (battle.IsOvertime && !sawOvertime)
        {
            sawOvertime = true;
            rival.EnterOvertime();
        }
    }

    private void Watch(BraskMatchController? battle)
    {
        if (watched != null)
        {
            watched.CardPlaced -= OnCardPlaced;
            watched.Stepping -= Step;
        }
        watched = battle;
        if (watched == null) return;
        watched.CardPlaced += OnCardPlaced;
        watched.Stepping += Step;
    }

    private void OnCardPlaced(TeamId side, UnitStats stats, Vector3 position)
    {
        if (side != TeamId.Remote) rival.Spend(stats.energyCost);
    }

    private static bool InEndgame(BraskMatchController battle) => battle.RemainingTime <= EndgameSeconds;

    /// <summary>Near the end, a cheap unit out of harm's way counts as much as a tower in the health count.</summary>
    private bool TryAddToHealthCount(BraskMatchController battle)
    {
        battle.SumHealth(out float rivalHealth, out float ownHealth);
        if (ownHealth > rivalHealth + EndgameLead) return false;
        return TryPlay(battle, UnitKind.Infantry, SafestBackPoint(battle));
    }

    private Vector3 SafestBackPoint(BraskMatchController battle)
    {
        var best = new Vector3(-5.5f, 0f, BackLine);
        float bestDistance = -1f;
        foreach (float x in (ReadOnlySpan<float>)[-5.5f, 0f, 5.5f])
        {
            var point = new Vector3(x, 0f, BackLine);
            var nearest = battle.FindClosestEnemy(point, TeamId.Remote, BraskUnit.SearchRange, TargetClass.Ground | TargetClass.Air);
            float distance = nearest == null ? float.MaxValue : Vector3.DistanceSquared(point, nearest.Transform.Position);
            if (distance <= bestDistance) continue;
            bestDistance = distance;
            best = point;
        }
        return best;
    }

    /// <summary>The lane whose rival units outweigh what stands against them by the most, or none.</summary>
    private BraskLaneReading? MoreThreatened()
    {
        float left = Shortfall(field.Left);
        float right = Shortfall(field.Right);
        if (left <= 0f && right <= 0f) return null;
        return left >= right ? field.Left : field.Right;
    }

    private static float Shortfall(BraskLaneReading lane) =>
        MathF.Max(lane.airThreat - lane.airDefence - Cover(lane, lane.hasAirLead, lane.airLead), 0f)
        + MathF.Max(lane.groundThreat - lane.groundDefence - Cover(lane, lane.hasGroundLead, lane.groundLead), 0f);

    /// <summary>A standing tower takes care of a small threat in its own reach.</summary>
    private static float Cover(BraskLaneReading lane, bool hasLead, Vector3 lead)
    {
        if (!hasLead || lane.ownTower == null) return 0f;
        var tower = lane.ownTower.Transform.Position;
        float dx = tower.X - lead.X;
        float dz = tower.Z - lead.Z;
        return dx * dx + dz * dz <= TowerCoverRange * TowerCoverRange ? TowerCover : 0f;
    }

    /// <summary>
    /// Answers the lane's threat: air defence against air, a strike on a cluster, a sniper behind the
    /// tower against heavy ground units, infantry against light ones. True when it played, or when
    /// it keeps its energy for the answer it cannot yet afford.
    /// </summary>
    private bool Defend(BraskMatchController battle, BraskLaneReading lane)
    {
        bool airShort = lane.hasAirLead && lane.airThreat > lane.airDefence + Cover(lane, true, lane.airLead);
        bool groundShort = lane.hasGroundLead && lane.groundThreat > lane.groundDefence + Cover(lane, true, lane.groundLead);
        if (!airShort && !groundShort) return false;
        if (field.strikeValue >= StrikeWorth && field.Depth(field.strikePoint) > -BraskFieldReading.ThreatMargin
            && TryPlay(battle, UnitKind.MissileStrike, field.strikePoint)) return true;
        if (airShort) return AnswerWith(battle, UnitKind.AirDefense, lane.airLead);
        return AnswerWith(battle, lane.groundThreatHealth >= HeavyThreatHealth ? UnitKind.Sniper : UnitKind.Infantry, lane.groundLead);
    }

    /// <summary>Plays the answer where it meets the threat, or keeps its energy until it can.</summary>
    private bool AnswerWith(BraskMatchController battle, UnitKind answer, Vector3 lead)
    {
        TryPlay(battle, answer, MeetPoint(answer, lead));
        return true;
    }

    /// <summary>
    /// Where a defender meets a rival unit: melee right in its path, ranged units back along the way
    /// to the building it is heading for (behind the tower when the tower is near), inside the own half.
    /// </summary>
    private Vector3 MeetPoint(UnitKind kind, Vector3 lead)
    {
        var building = NearestOwnBuilding(lead);
        var toward = building - lead;
        toward.Y = 0f;
        float distance = toward.Length();
        var direction = distance > 0.01f ? toward / distance : new Vector3(0f, 0f, 1f);
        var stats = UnitStats.Create(kind);
        float back = kind == UnitKind.Infantry ? 1.5f : MathF.Min(stats.attackRange - 1f, distance + 1f);
        return lead + direction * back;
    }

    private Vector3 NearestOwnBuilding(Vector3 from)
    {
        var best = field.ownCommandCenter?.Transform.Position ?? new Vector3(0f, 0f, 9f);
        float bestDistance = Vector3.DistanceSquared(best, from);
        foreach (var lane in (ReadOnlySpan<BraskLaneReading>)[field.Left, field.Right])
        {
            if (lane.ownTower == null) continue;
            var at = lane.ownTower.Transform.Position;
            float distance = Vector3.DistanceSquared(at, from);
            if (distance >= bestDistance) continue;
            best = at;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Saves up, then sends a tank with support down the weaker lane.</summary>
    private void Attack(BraskMatchController battle)
    {
        if (battle.BattleTime < pushUntil)
        {
            if (pushStep < PushCards.Length && TryPlay(battle, PushCards[pushStep], PushPoint(PushCards[pushStep]))) pushStep++;
            return;
        }
        bool full = energy >= maxEnergy - 0.5f;
        bool rivalSpent = rival.Energy <= LowRivalEnergy && energy >= 7f;
        if (!full && !rivalSpent) return;
        pushSide = ChoosePushSide();
        pushStep = 0;
        pushUntil = battle.BattleTime + PushWindow;
        if (TryPlay(battle, PushCards[0], PushPoint(PushCards[0]))) pushStep++;
    }

    /// <summary>The lane of the weaker rival tower; with both alike, the lane its own units already push.</summary>
    private int ChoosePushSide()
    {
        float left = field.Left.rivalTower?.Health01 ?? 0f;
        float right = field.Right.rivalTower?.Health01 ?? 0f;
        if (MathF.Abs(left - right) > 0.05f) return left < right ? -1 : 1;
        if (MathF.Abs(field.Left.pushStrength - field.Right.pushStrength) > 0.5f)
            return field.Left.pushStrength > field.Right.pushStrength ? -1 : 1;
        return Random.Range(0, 2) == 0 ? -1 : 1;
    }

    /// <summary>The tank goes in at the bridge; the others follow a little behind it.</summary>
    private Vector3 PushPoint(UnitKind kind)
    {
        float x = pushSide * BraskUnit.BridgeX[1];
        return kind == UnitKind.Tank ? new Vector3(x, 0f, 1.2f) : new Vector3(x * 0.85f, 0f, 2.4f);
    }

    /// <summary>Plays a card of its deck at a point, when it can afford it; units stay inside its own half.</summary>
    private bool TryPlay(BraskMatchController battle, UnitKind kind, Vector3 at)
    {
        if (Array.IndexOf(deck, kind) < 0) return false;
        var stats = UnitStats.Create(kind);
        if (energy + BraskMatchController.EnergyTolerance < stats.energyCost) return false;
        var rng = Random;
        at.X += rng.Range(-PlacementJitter, PlacementJitter);
        at.Z += rng.Range(-PlacementJitter, PlacementJitter);
        var place = ClampToField(at, stats.isSupport);
        energy -= stats.energyCost;
        if (stats.isSupport) battle.ApplyMissileStrike(TeamId.Remote, stats, place);
        else battle.SpawnUnit(TeamId.Remote, stats, place);
        return true;
    }

    /// <summary>Units into its own half (x within the field, z from the half's edge to the back line); strikes anywhere on the field.</summary>
    public static Vector3 ClampToField(Vector3 at, bool strike)
    {
        float x = Math.Clamp(at.X, -FieldHalfWidth, FieldHalfWidth);
        float z = strike ? Math.Clamp(at.Z, -BackLine, BackLine) : Math.Clamp(at.Z, HalfLimit, BackLine);
        return new Vector3(x, 0f, z);
    }
}

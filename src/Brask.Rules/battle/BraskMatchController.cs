using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The referee of one battle: the clock with its overtime, the local player's energy, deck and
/// selection, every combat target on the field, deploys and strikes from every source, the
/// closest-enemy searches of all attackers, and the one decision of the outcome. What it decides
/// is told through <see cref="BraskBattleEvents"/>; an online battle's plays pass through its
/// <see cref="IBraskMatchLink"/>.
/// </summary>
public sealed class BraskMatchController : Component
{
    public const float DoubleEnergyTime = BraskMatchRules.DoubleEnergySeconds;
    public const float OvertimeEnergyBonus = BraskMatchRules.OvertimeEnergyBonus;
    public const float EnergyTolerance = BraskMatchRules.EnergyTolerance;
    public const float HealthSumTolerance = 0.001f;
    public const float LocalHalfLimitZ = BraskArena.LocalHalfLimitZ;
    public const float MissileStrikeRadius = 3.1f;
    public const float AirSpawnHeight = 1.55f;
    public const float GroundSpawnHeight = 0.58f;

    // A decimal radius loses a little in float; the slack keeps "at most 3.1" true for decimal positions.
    private const float MissileStrikeRadiusSquared = MissileStrikeRadius * MissileStrikeRadius + 1e-4f;

    private static BraskMatchController? instance;

    public float matchDuration = BraskMatchRules.MatchSeconds;
    public float overtimeDuration = BraskMatchRules.OvertimeSeconds;
    public float maxEnergy = BraskMatchRules.MaxEnergy;
    public float energyRegenPerSecond = BraskMatchRules.EnergyPerSecond;
    public float playerEnergy = BraskMatchRules.StartEnergy;
    public UnitKind[] defaultDeck = BraskCards.Deck.ToArray();

    private readonly List<BraskCombatTarget> targets = new();
    private IBraskMatchLink? online;
    private bool onlineMode;
    private bool onlineStarted;
    private float onlineStartDelay;

    /// <summary>The controller created last, while it lives.</summary>
    public static BraskMatchController? Instance => instance != null && !instance.IsRemoved ? instance : null;

    public bool MatchEnded { get; private set; }
    public bool IsOvertime { get; private set; }
    public MatchOutcome Outcome { get; private set; } = MatchOutcome.LocalWin;
    public TeamId Winner { get; private set; } = TeamId.Local;

    /// <summary>Seconds left in the current period. Settable inside the game's assembly for tests and benchmarks.</summary>
    public float RemainingTime { get; internal set; }

    public UnitKind SelectedUnit { get; private set; }
    public BraskDeck PlayerDeck { get; private set; } = new(null);
    public BraskCardCollection? Collection { get; private set; }
    public bool OnlineMode => onlineMode;

    /// <summary>Every registered target of both sides, in registration order.</summary>
    public IReadOnlyList<BraskCombatTarget> Targets => targets;

    public event Action<MatchOutcome>? MatchFinished;

    /// <summary>
    /// A card took effect on the field: a unit appeared or a strike fell. Both are in plain sight
    /// of either player, so an opponent may follow the rival's spending through this.
    /// </summary>
    public event Action<TeamId, UnitStats, Vector3>? CardPlaced;

    protected override void OnCreate()
    {
        instance = this;
        RemainingTime = matchDuration;
        PlayerDeck = new BraskDeck(defaultDeck);
        Collection = BraskCardCollection.Load();
        if (PlayerDeck.Hand.Count > 0) SelectedUnit = PlayerDeck.Hand[0];
    }

    protected override void OnTeardown()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (MatchEnded) return;
        float deltaTime = Clock.DeltaTime;
        if (onlineMode && !onlineStarted)
        {
            onlineStartDelay -= deltaTime;
            if (onlineStartDelay > 0f) return;
            onlineStarted = true;
        }
        RemainingTime = MathF.Max(0f, RemainingTime - deltaTime);
        float multiplier = RemainingTime > DoubleEnergyTime && !IsOvertime ? 1f : 2f;
        playerEnergy = MathF.Min(maxEnergy, playerEnergy + deltaTime * energyRegenPerSecond * multiplier);
        if (RemainingTime <= 0f) ResolveTimeExpired();
    }

    public void ConfigureOnline(IBraskMatchLink? client)
    {
        online = client;
        if (client == null)
        {
            onlineMode = false;
            return;
        }
        onlineMode = client.InOnlineMatch;
        if (!onlineMode) return;
        playerEnergy = ClampEnergy(client.ServerElixir);
        RemainingTime = matchDuration;
        onlineStartDelay = MathF.Max(0f, (client.MatchStartAt - client.GetServerNowMs()) / 1000f);
        onlineStarted = onlineStartDelay == 0f;
    }

    public void Register(BraskCombatTarget? target)
    {
        if (target == null || targets.Contains(target)) return;
        targets.Add(target);
    }

    /// <summary>
    /// The nearest living enemy strictly within <paramref name="maxRange"/> whose class is allowed;
    /// of equally near ones, the one registered later.
    /// </summary>
    public BraskCombatTarget? FindClosestEnemy(Vector3 from, TeamId team, float maxRange, TargetClass allowedTargets)
    {
        BraskCombatTarget? best = null;
        // Squaring would turn a negative range into a positive one.
        if (!(maxRange > 0f)) return null;
        float bestDistanceSquared = maxRange * maxRange;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var candidate = targets[i];
            if (!candidate.Exists)
            {
                targets.RemoveAt(i);
                continue;
            }
            if (!candidate.IsAlive || candidate.team == team || (allowedTargets & candidate.CombatClass) == 0) continue;
            float distanceSquared = Vector3.DistanceSquared(candidate.Transform.Position, from);
            if (distanceSquared < bestDistanceSquared)
            {
                best = candidate;
                bestDistanceSquared = distanceSquared;
            }
        }
        return best;
    }

    public void SelectUnit(UnitKind kind)
    {
        if (PlayerDeck.Contains(kind)) SelectedUnit = kind;
    }

    /// <summary>The local player's tap at a point of the ground plane; false (and no change) when refused, <see cref="LastRefusal"/> saying why.</summary>
    public bool TryDeployPlayerUnit(Vector3 position)
    {
        LastRefusal = RefusalFor(position, out var stats);
        if (LastRefusal != DeployRefusal.None) return false;
        if (onlineMode)
        {
            // Online, the play takes effect when the server relays it back.
            if (online!.SendPlay(SelectedUnit, position)) return true;
            LastRefusal = online.GetServerNowMs() < online.MatchStartAt ? DeployRefusal.NotStarted : DeployRefusal.NotConnected;
            return false;
        }
        playerEnergy -= stats.energyCost;
        PlaceCard(TeamId.Local, stats, position);
        BraskBattleEvents.RaiseCardDeployed(TeamId.Local, stats.kind, position);
        PlayerDeck.Cycle(SelectedUnit);
        SelectFirstInHand();
        return true;
    }

    /// <summary>Why the last refused deploy was refused; <see cref="DeployRefusal.None"/> after one that went through.</summary>
    public DeployRefusal LastRefusal { get; private set; }

    private DeployRefusal RefusalFor(Vector3 position, out UnitStats stats)
    {
        stats = default;
        if (MatchEnded) return DeployRefusal.MatchEnded;
        if (onlineMode && (!onlineStarted || online == null)) return online == null ? DeployRefusal.NotConnected : DeployRefusal.NotStarted;
        if (!IsFinite(position)) return DeployRefusal.OffField;
        if (!(position.Z <= LocalHalfLimitZ)) return DeployRefusal.RivalHalf;
        if (!PlayerDeck.Contains(SelectedUnit)) return DeployRefusal.CardNotInHand;
        stats = UnitStats.Create(SelectedUnit);
        if (Collection != null) stats = Collection.ApplyLevel(stats);
        return playerEnergy + EnergyTolerance < stats.energyCost ? DeployRefusal.NotEnoughEnergy : DeployRefusal.None;
    }

    public void ApplyOnlinePlay(BraskOnlinePlayEvent? play)
    {
        if (play == null || !onlineMode || !IsFinite(play.position) || !BraskBattleNames.TryParseKind(play.card, out var kind)) return;
        var stats = UnitStats.Create(kind);
        float levelFactor = online != null ? online.ApplyOnlineCardLevel(stats, play.isLocal) : 1f;
        if (play.isLocal)
        {
            playerEnergy = ClampEnergy(play.localElixir);
            if (PlayerDeck.Cycle(kind)) SelectFirstInHand();
        }
        stats.maxHealth *= levelFactor;
        stats.damage *= levelFactor;
        var team = play.isLocal ? TeamId.Local : TeamId.Remote;
        PlaceCard(team, stats, play.position);
        BraskBattleEvents.RaiseCardDeployed(team, kind, play.position);
    }

    public BraskUnit SpawnUnit(TeamId team, UnitStats stats, Vector3 position)
    {
        var root = new SceneObject(BraskBattleNames.Of(team, stats.kind));
        bool flies = stats.movementClass == MovementClass.Air;
        root.Transform.Position = position + new Vector3(0f, flies ? AirSpawnHeight : GroundSpawnHeight, 0f);
        var unit = root.AddComponent<BraskUnit>();
        unit.Setup(team, stats);
        Register(unit);
        BraskBattleEvents.RaiseUnitSpawned(unit);
        CardPlaced?.Invoke(team, stats, position);
        return unit;
    }

    /// <summary>Damages every living enemy of <paramref name="team"/> within 3.1 horizontally of the point.</summary>
    public void ApplyMissileStrike(TeamId team, UnitStats stats, Vector3 position)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var candidate = targets[i];
            if (!candidate.Exists || !candidate.IsAlive || candidate.team == team) continue;
            var at = candidate.Transform.Position;
            float dx = at.X - position.X;
            float dz = at.Z - position.Z;
            if (dx * dx + dz * dz <= MissileStrikeRadiusSquared) candidate.TakeDamage(stats.damage);
        }
        BraskBattleEvents.RaiseMissileStrikeLanded(team, position);
        CardPlaced?.Invoke(team, stats, position);
    }

    public void OnCommandCenterDestroyed(TeamId destroyedTeam)
    {
        if (MatchEnded) return;
        Winner = destroyedTeam == TeamId.Local ? TeamId.Remote : TeamId.Local;
        FinishMatch(destroyedTeam == TeamId.Local ? MatchOutcome.RemoteWin : MatchOutcome.LocalWin);
    }

    /// <summary>The clock ran out: the larger health sum wins, equal sums go to overtime, then to a draw.</summary>
    public void ResolveTimeExpired()
    {
        if (MatchEnded) return;
        SumHealth(out float localHealth, out float remoteHealth);
        if (MathF.Abs(localHealth - remoteHealth) > HealthSumTolerance)
        {
            bool localLeads = localHealth > remoteHealth;
            Winner = localLeads ? TeamId.Local : TeamId.Remote;
            FinishMatch(localLeads ? MatchOutcome.LocalWin : MatchOutcome.RemoteWin);
        }
        else if (IsOvertime)
        {
            FinishMatch(MatchOutcome.Draw);
        }
        else
        {
            IsOvertime = true;
            RemainingTime = overtimeDuration;
            playerEnergy = MathF.Min(maxEnergy, playerEnergy + OvertimeEnergyBonus);
        }
    }

    /// <summary>Each side's summed health fractions over its living targets, units and buildings alike.</summary>
    public void SumHealth(out float localHealth, out float remoteHealth)
    {
        localHealth = 0f;
        remoteHealth = 0f;
        foreach (var target in targets)
        {
            if (!target.Exists || !target.IsAlive) continue;
            if (target.team == TeamId.Local) localHealth += target.Health01;
            else remoteHealth += target.Health01;
        }
    }

    public void FinishMatch(MatchOutcome outcome)
    {
        if (MatchEnded) return;
        Outcome = outcome;
        MatchEnded = true;
        BraskBattleEvents.RaiseMatchFinished(this, outcome);
        MatchFinished?.Invoke(outcome);
    }

    private void PlaceCard(TeamId team, UnitStats stats, Vector3 position)
    {
        if (stats.isSupport) ApplyMissileStrike(team, stats, position);
        else SpawnUnit(team, stats, position);
    }

    private void SelectFirstInHand() =>
        SelectedUnit = PlayerDeck.Hand.Count > 0 ? PlayerDeck.Hand[0] : UnitKind.Infantry;

    /// <summary>Energy reported from outside, kept in range; a value that is no number leaves energy as it was.</summary>
    private float ClampEnergy(float reported) =>
        float.IsFinite(reported) ? Math.Clamp(reported, 0f, maxEnergy) : playerEnergy;

    private static bool IsFinite(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
}

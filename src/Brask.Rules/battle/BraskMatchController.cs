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
/// <remarks>
/// The battle advances in whole ticks of <see cref="BraskBattleClock.StepSeconds"/>, never by the
/// frame's time: each frame takes the steps that are due, and each step moves the clock and energy,
/// applies the plays stamped for that tick, lets the opponent decide, and steps every building and
/// unit in registration order, then every shot in flight in launch order. Two screens fed the same
/// plays at the same ticks therefore compute the same battle, whatever their frame rates.
/// </remarks>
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
    private readonly List<BraskCombatTarget> steppingTargets = new();
    private readonly List<BraskProjectile> shots = new();
    private readonly List<BraskProjectile> steppingShots = new();
    private readonly List<BraskOnlinePlayEvent> scheduledPlays = new();
    private readonly BraskBattleClock clock = new();
    private IBraskMatchLink? online;
    private Func<UnitKind, bool, float>? cardLevels;
    private bool onlineMode;
    private bool onlineStarted;
    private float onlineStartDelay;
    private float periodSeconds;
    private long periodTicks;

    /// <summary>The controller created last, while it lives.</summary>
    public static BraskMatchController? Instance => instance != null && !instance.IsRemoved ? instance : null;

    public bool MatchEnded { get; private set; }
    public bool IsOvertime { get; private set; }
    public MatchOutcome Outcome { get; private set; } = MatchOutcome.LocalWin;
    public TeamId Winner { get; private set; } = TeamId.Local;

    /// <summary>
    /// Seconds left in the current period: its length less its ticks times the step. Settable inside
    /// the game's assembly for tests and benchmarks (the period then starts anew at that length).
    /// </summary>
    public float RemainingTime
    {
        get => MathF.Max(0f, periodSeconds - BraskBattleClock.SecondsAt(periodTicks));
        internal set
        {
            periodSeconds = value;
            periodTicks = 0;
        }
    }

    /// <summary>How much faster than real time an offline battle runs: 1, or 2 or 4 when a kept battle is watched.</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Steps taken since the battle started.</summary>
    public long Tick => clock.Tick;

    /// <summary>Seconds of battle time: the tick count times the step.</summary>
    public float BattleTime => clock.Seconds;

    /// <summary>
    /// The tick a unit or shot placed now belongs to: the step under way, or between steps the last
    /// one taken. What is placed in a tick acts from the tick after it.
    /// </summary>
    public long PlacementTick => clock.Tick;

    /// <summary>
    /// The last tick the battle may step to: every play up to it is known. Without limit offline;
    /// online it is the horizon the server last announced.
    /// </summary>
    public long Horizon { get; set; } = long.MaxValue;

    /// <summary>
    /// True when this screen shows the field turned half a turn from the server's frame (the second
    /// player's screen): the state hash and the bridge chosen on an exact tie follow the server's frame.
    /// </summary>
    public bool MirroredField { get; set; }

    /// <summary>The state hash taken at the end of the tick in which the match ended; none before.</summary>
    public ulong? FinalStateHash { get; private set; }

    /// <summary>The tick in which the match ended; meaningful once <see cref="MatchEnded"/> is true.</summary>
    public long EndTick { get; private set; }

    public UnitKind SelectedUnit { get; private set; }
    public BraskDeck PlayerDeck { get; private set; } = new(null);
    public BraskCardCollection? Collection { get; private set; }
    /// <summary>
    /// The battle is refereed by the server: it follows the server's clock and sends its plays
    /// there. Set from the online link by <see cref="ConfigureOnline"/>; an online battle without a
    /// link waits (no clock, plays refused as not connected).
    /// </summary>
    public bool OnlineMode
    {
        get => onlineMode;
        set => onlineMode = value;
    }

    /// <summary>Every registered target of both sides, in registration order.</summary>
    public IReadOnlyList<BraskCombatTarget> Targets => targets;

    /// <summary>The shots in flight, in launch order.</summary>
    public IReadOnlyList<BraskProjectile> Shots => shots;

    /// <summary>A hash of the battle's state in the server's frame (see <see cref="BraskBattleHash"/>).</summary>
    public ulong ComputeStateHash() => BraskBattleHash.Of(this);

    public event Action<MatchOutcome>? MatchFinished;

    private bool inTick;
    private bool endUnannounced;

    /// <summary>
    /// A card took effect on the field: a unit appeared or a strike fell. Both are in plain sight
    /// of either player, so an opponent may follow the rival's spending through this.
    /// </summary>
    public event Action<TeamId, UnitStats, Vector3>? CardPlaced;

    /// <summary>Raised in every step after the clock, the energy and the plays, before the field moves.</summary>
    public event Action? Stepping;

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
        if (onlineMode)
        {
            if (!FollowServerClock()) return;
        }
        else
        {
            clock.Accumulate(Clock.DeltaTime * PlaybackSpeed);
        }
        TakeFinalHashIfEnded();
        for (int steps = 0; steps < BraskBattleClock.MaxStepsPerFrame && clock.TryStep(Horizon); steps++) StepTick();
    }

    /// <summary>
    /// Online, the battle's time is the server's time since the start, and it may run no further than
    /// the announced horizon. False while the start is still ahead (no clock, no energy).
    /// </summary>
    private bool FollowServerClock()
    {
        if (online is not { } client) return false;
        double elapsed = (client.GetServerNowMs() - client.MatchStartAt) / 1000.0;
        onlineStartDelay = (float)Math.Max(0.0, -elapsed);
        if (!onlineStarted)
        {
            if (elapsed < 0) return false;
            onlineStarted = true;
        }
        Horizon = client.TickHorizon;
        clock.CatchUpTo(elapsed);
        return true;
    }

    /// <summary>Takes the next tick at once, due or not (a replay runs without frames).</summary>
    public void StepOnce()
    {
        TakeFinalHashIfEnded();
        clock.StepNow();
        StepTick();
    }

    /// <summary>
    /// Takes at once every tick up to the horizon (as far as every play is known) until the battle ends:
    /// an online battle a few ticks behind the server's replay reaches its own end.
    /// </summary>
    public void PlayOnToHorizon()
    {
        if (onlineMode && online != null) Horizon = online.TickHorizon;
        while (!MatchEnded && clock.Tick < Horizon) StepOnce();
    }

    /// <summary>Starts the regulation period anew at <see cref="matchDuration"/>, after it was changed.</summary>
    public void RestartClock() => RemainingTime = matchDuration;

    /// <summary>
    /// The strength factor of the cards of relayed or replayed plays, by kind and owner (true: the local
    /// side); without it the online link's, else 1.
    /// </summary>
    public void UseCardLevels(Func<UnitKind, bool, float> factor) => cardLevels = factor;

    /// <summary>One tick of the whole battle.</summary>
    private void StepTick()
    {
        inTick = true;
        if (!MatchEnded) AdvanceClockAndEnergy();
        ApplyDuePlays();
        Stepping?.Invoke();
        StepField();
        StepShots();
        TakeFinalHashIfEnded();
        inTick = false;
        if (endUnannounced) AnnounceEnd();
    }

    private void AdvanceClockAndEnergy()
    {
        periodTicks++;
        float multiplier = RemainingTime > DoubleEnergyTime && !IsOvertime ? 1f : 2f;
        playerEnergy = MathF.Min(maxEnergy, playerEnergy + BraskBattleClock.StepSeconds * energyRegenPerSecond * multiplier);
        if (RemainingTime <= 0f) ResolveTimeExpired();
    }

    private void StepField()
    {
        steppingTargets.Clear();
        steppingTargets.AddRange(targets);
        foreach (var target in steppingTargets)
            if (target.IsActiveAndEnabled) target.Step(this);
    }

    private void StepShots()
    {
        steppingShots.Clear();
        steppingShots.AddRange(shots);
        foreach (var shot in steppingShots) shot.Step(this);
    }

    private void TakeFinalHashIfEnded()
    {
        if (MatchEnded && FinalStateHash == null) FinalStateHash = ComputeStateHash();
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
        MirroredField = client.MirrorsServerField;
        Horizon = client.TickHorizon;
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
        // A tap between steps belongs to the coming tick: the unit stands there until the tick after it.
        if (PlaceCard(TeamId.Local, stats, position) is { } unit) unit.placedAtTick = clock.Tick + 1;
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

    /// <summary>
    /// Takes a relayed play, local or rival; it takes effect in the step of its tick (a tick already
    /// passed means the next step), after any play of that tick with a lower sequence number.
    /// </summary>
    public void ApplyOnlinePlay(BraskOnlinePlayEvent? play)
    {
        if (play == null || !onlineMode) return;
        SchedulePlay(play);
    }

    /// <summary>Queues a play for the step of its tick, online or in a replay; malformed plays are ignored.</summary>
    public void SchedulePlay(BraskOnlinePlayEvent? play)
    {
        if (play == null || !IsFinite(play.position) || !BraskBattleNames.TryParseKind(play.card, out _)) return;
        int at = scheduledPlays.Count;
        while (at > 0 && PlaysBefore(play, scheduledPlays[at - 1])) at--;
        scheduledPlays.Insert(at, play);
    }

    private static bool PlaysBefore(BraskOnlinePlayEvent play, BraskOnlinePlayEvent other) =>
        play.tick < other.tick || (play.tick == other.tick && play.serverSeq < other.serverSeq);

    private void ApplyDuePlays()
    {
        int due = 0;
        while (due < scheduledPlays.Count && scheduledPlays[due].tick <= clock.Tick) due++;
        if (due == 0) return;
        for (int i = 0; i < due; i++) ApplyPlayNow(scheduledPlays[i]);
        scheduledPlays.RemoveRange(0, due);
    }

    private void ApplyPlayNow(BraskOnlinePlayEvent play)
    {
        if (!BraskBattleNames.TryParseKind(play.card, out var kind)) return;
        var stats = UnitStats.Create(kind);
        float levelFactor = cardLevels != null ? cardLevels(kind, play.isLocal)
            : online != null ? online.ApplyOnlineCardLevel(stats, play.isLocal) : 1f;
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

    /// <summary>Puts a shot on the list of shots in flight; it flies from the next step on.</summary>
    public void Launch(BraskProjectile shot)
    {
        if (!shots.Contains(shot)) shots.Add(shot);
    }

    /// <summary>Takes a finished shot off the list of shots in flight.</summary>
    public void Land(BraskProjectile shot) => shots.Remove(shot);

    public BraskUnit SpawnUnit(TeamId team, UnitStats stats, Vector3 position)
    {
        var root = new SceneObject(BraskBattleNames.Of(team, stats.kind));
        bool flies = stats.movementClass == MovementClass.Air;
        root.Transform.Position = position + new Vector3(0f, flies ? AirSpawnHeight : GroundSpawnHeight, 0f);
        var unit = root.AddComponent<BraskUnit>();
        unit.Setup(team, stats);
        unit.placedAtTick = PlacementTick;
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
        EndTick = clock.Tick;
        // An end within a tick is told at the tick's end, once the final state hash (which the result report carries) is taken.
        if (inTick) endUnannounced = true;
        else AnnounceEnd();
    }

    private void AnnounceEnd()
    {
        endUnannounced = false;
        BraskBattleEvents.RaiseMatchFinished(this, Outcome);
        MatchFinished?.Invoke(Outcome);
    }

    /// <summary>Spawns the card's unit, or strikes for a support card (and returns none).</summary>
    private BraskUnit? PlaceCard(TeamId team, UnitStats stats, Vector3 position)
    {
        if (!stats.isSupport) return SpawnUnit(team, stats, position);
        ApplyMissileStrike(team, stats, position);
        return null;
    }

    private void SelectFirstInHand() =>
        SelectedUnit = PlayerDeck.Hand.Count > 0 ? PlayerDeck.Hand[0] : UnitKind.Infantry;

    /// <summary>Energy reported from outside, kept in range; a value that is no number leaves energy as it was.</summary>
    private float ClampEnergy(float reported) =>
        float.IsFinite(reported) ? Math.Clamp(reported, 0f, maxEnergy) : playerEnergy;

    private static bool IsFinite(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
}

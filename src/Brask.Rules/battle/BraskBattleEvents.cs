using System.Numerics;

namespace BraskGame;

/// <summary>
/// What happens on the battlefield, told to whoever shows or sounds it. The rules raise these and
/// never ask who listens: the game's presentation and audio subscribe, a headless run need not.
/// Process-wide like the controller's <see cref="BraskMatchController.Instance"/>.
/// </summary>
public static class BraskBattleEvents
{
    /// <summary>A building starts its life on the field (before its first update).</summary>
    public static event Action<BraskBuilding>? BuildingPlaced;

    /// <summary>A unit stands on the field: named, set up, registered, at its spawn height.</summary>
    public static event Action<BraskUnit>? UnitSpawned;

    /// <summary>A card of either side took effect where it was played (after its unit or strike).</summary>
    public static event Action<TeamId, UnitKind, Vector3>? CardDeployed;

    /// <summary>A strike card hit every enemy near the point; its damage is already dealt.</summary>
    public static event Action<TeamId, Vector3>? MissileStrikeLanded;

    /// <summary>A shot left its shooter, or a pooled shot was fired again.</summary>
    public static event Action<BraskProjectile>? ShotFired;

    /// <summary>A blow or a shot struck at a point; the kind is the attacker's.</summary>
    public static event Action<Vector3, UnitKind>? Hit;

    /// <summary>A unit or a building lost its last health, just before it leaves the field.</summary>
    public static event Action<BraskCombatTarget>? TargetDestroyed;

    /// <summary>A battle was decided, before the controller's own <see cref="BraskMatchController.MatchFinished"/>.</summary>
    public static event Action<BraskMatchController, MatchOutcome>? MatchFinished;

    internal static void RaiseBuildingPlaced(BraskBuilding building) => BuildingPlaced?.Invoke(building);

    internal static void RaiseUnitSpawned(BraskUnit unit) => UnitSpawned?.Invoke(unit);

    internal static void RaiseCardDeployed(TeamId team, UnitKind kind, Vector3 position) => CardDeployed?.Invoke(team, kind, position);

    internal static void RaiseMissileStrikeLanded(TeamId team, Vector3 position) => MissileStrikeLanded?.Invoke(team, position);

    internal static void RaiseShotFired(BraskProjectile shot) => ShotFired?.Invoke(shot);

    internal static void RaiseHit(Vector3 position, UnitKind kind) => Hit?.Invoke(position, kind);

    internal static void RaiseTargetDestroyed(BraskCombatTarget target) => TargetDestroyed?.Invoke(target);

    internal static void RaiseMatchFinished(BraskMatchController match, MatchOutcome outcome) => MatchFinished?.Invoke(match, outcome);
}

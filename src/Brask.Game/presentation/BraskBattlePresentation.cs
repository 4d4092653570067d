using System.Numerics;
using System.Runtime.CompilerServices;

namespace BraskGame;

/// <summary>
/// Shows and sounds what the battle rules report: building and unit models with their health bars,
/// shot bodies and trails, deploy bursts, falling strike missiles, hits, explosions, and the
/// victory or defeat tone. The game presents every battle in its process, so loading the game's
/// assembly installs it; a headless caller may <see cref="Uninstall"/> it.
/// </summary>
public static class BraskBattlePresentation
{
    public const float CommandCenterExplosion = 2.4f;
    public const float TowerExplosion = 1.5f;
    public const float TankExplosion = 1.2f;
    public const float UnitExplosion = 0.8f;

    private static bool installed;

#pragma warning disable CA2255 // The game's own assembly presents its battles from the moment it loads.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallOnLoad() => Install();

    public static void Install()
    {
        if (installed) return;
        installed = true;
        BraskBattleEvents.BuildingPlaced += OnBuildingPlaced;
        BraskBattleEvents.UnitSpawned += BraskUnitVisualFactory.DressUnit;
        BraskBattleEvents.CardDeployed += OnCardDeployed;
        BraskBattleEvents.MissileStrikeLanded += OnMissileStrikeLanded;
        BraskBattleEvents.ShotFired += OnShotFired;
        BraskBattleEvents.Hit += BraskCombatFx.Hit;
        BraskBattleEvents.TargetDestroyed += OnTargetDestroyed;
        BraskBattleEvents.MatchFinished += OnMatchFinished;
    }

    public static void Uninstall()
    {
        if (!installed) return;
        installed = false;
        BraskBattleEvents.BuildingPlaced -= OnBuildingPlaced;
        BraskBattleEvents.UnitSpawned -= BraskUnitVisualFactory.DressUnit;
        BraskBattleEvents.CardDeployed -= OnCardDeployed;
        BraskBattleEvents.MissileStrikeLanded -= OnMissileStrikeLanded;
        BraskBattleEvents.ShotFired -= OnShotFired;
        BraskBattleEvents.Hit -= BraskCombatFx.Hit;
        BraskBattleEvents.TargetDestroyed -= OnTargetDestroyed;
        BraskBattleEvents.MatchFinished -= OnMatchFinished;
    }

    private static void OnBuildingPlaced(BraskBuilding building)
    {
        building.BuildVisual();
        BraskCombatFx.Prewarm(building.Scene);
    }

    private static void OnCardDeployed(TeamId team, UnitKind kind, Vector3 position) => BraskCombatFx.Deploy(position);

    private static void OnMissileStrikeLanded(TeamId team, Vector3 position) => BraskCombatFx.MissileStrike(position);

    private static void OnShotFired(BraskProjectile shot) => shot.BuildVisual();

    private static void OnTargetDestroyed(BraskCombatTarget target)
    {
        float size = target switch
        {
            BraskBuilding building => building.isCommandCenter ? CommandCenterExplosion : TowerExplosion,
            BraskUnit unit => unit.Kind == UnitKind.Tank ? TankExplosion : UnitExplosion,
            _ => 0f,
        };
        if (size > 0f) BraskCombatFx.Explosion(target.Transform.Position, size);
    }

    private static void OnMatchFinished(BraskMatchController match, MatchOutcome outcome)
    {
        var audio = BraskAudio.Instance;
        if (audio == null) return;
        if (outcome == MatchOutcome.RemoteWin) audio.PlayDefeat();
        else if (outcome == MatchOutcome.LocalWin) audio.PlayVictory();
    }
}

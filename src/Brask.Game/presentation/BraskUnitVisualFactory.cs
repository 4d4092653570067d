using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>Makes the model of a deployed unit for a side and a kind.</summary>
public static class BraskUnitVisualFactory
{
    /// <summary>
    /// A new root named side, "_", kind, "_3D" holding the kind's model in the side's tint, with its
    /// idle motion set up; the caller renames, scales and places it.
    /// </summary>
    public static SceneObject Create(TeamId team, UnitKind kind)
    {
        var root = new SceneObject(BraskBattleNames.Of(team, kind) + "_3D");
        Dress(root, team, kind);
        return root;
    }

    /// <summary>Builds the kind's model in the side's tint under an existing root and sets up its idle motion.</summary>
    public static void Dress(SceneObject root, TeamId team, UnitKind kind)
    {
        BraskUnitVisuals.Build(root, kind);
        BraskUnitVisuals.ApplyTeamTint(root, team);
        root.AddComponent<BraskUnitPresentation>().Setup(kind);
    }

    /// <summary>Gives a unit that took the field its model at its kind's scale and its health bar.</summary>
    public static void DressUnit(BraskUnit unit)
    {
        var root = unit.SceneObject;
        Dress(root, unit.team, unit.Kind);
        root.Transform.LocalScale = new Vector3(ModelScaleFor(unit.Kind));
        var bar = root.AddComponent<BraskWorldHealthBar>();
        bar.target = unit;
        bar.worldOffset = new Vector3(0f, unit.stats.movementClass == MovementClass.Air ? 2.0f : 1.5f, 0f);
    }

    public static float ModelScaleFor(UnitKind kind) => kind switch
    {
        UnitKind.Tank or UnitKind.ArmoredVehicle or UnitKind.AirDefense => 1.28f,
        UnitKind.Helicopter or UnitKind.Drone => 1.15f,
        _ => 1.22f,
    };
}

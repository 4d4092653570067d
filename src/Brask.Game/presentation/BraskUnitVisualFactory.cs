using BraskGame.Platform;

namespace BraskGame;

/// <summary>Makes the model root of a deployed unit for a side and a kind.</summary>
public static class BraskUnitVisualFactory
{
    /// <summary>
    /// A new root named side, "_", kind, "_3D" holding the kind's model in the side's tint, with its
    /// idle motion set up; the caller renames, scales and places it.
    /// </summary>
    public static SceneObject Create(TeamId team, UnitKind kind)
    {
        var root = new SceneObject(BraskBattleNames.Of(team, kind) + "_3D");
        BraskUnitVisuals.Build(root, kind);
        BraskUnitVisuals.ApplyTeamTint(root, team);
        root.AddComponent<BraskUnitPresentation>().Setup(kind);
        return root;
    }
}

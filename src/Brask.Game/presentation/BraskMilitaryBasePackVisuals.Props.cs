using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskMilitaryBasePackVisuals
{
    private static readonly BaseProp[] ArenaProps =
    [
        new("MedicTent", -5.45f, -7.35f, 2.25f, 1.6f, 18f, TeamId.Local),
        new("Storage", 5.35f, -7.25f, 2.3f, 2.05f, -18f, TeamId.Local),
        new("Container_01", -5.55f, -4.85f, 1.85f, 1.2f, 90f, TeamId.Local),
        new("GasTank", 5.55f, -4.55f, 1.1f, 1.2f, -20f, TeamId.Local),
        new("MedicTent", 5.45f, 7.35f, 2.25f, 1.6f, 198f, TeamId.Remote),
        new("Storage", -5.35f, 7.25f, 2.3f, 2.05f, 198f, TeamId.Remote),
        new("Container_02", 5.55f, 4.85f, 1.85f, 1.2f, 90f, TeamId.Remote),
        new("GasTank", -5.55f, 4.55f, 1.1f, 1.2f, 20f, TeamId.Remote),
        new("SandsSack", -4.65f, -2.55f, 1.45f, 0.55f, 12f, TeamId.Local),
        new("SandsSack", 4.65f, -2.15f, 1.45f, 0.55f, -14f, TeamId.Local),
        new("SandsSack", -4.65f, 2.15f, 1.45f, 0.55f, 194f, TeamId.Remote),
        new("SandsSack", 4.65f, 2.55f, 1.45f, 0.55f, 166f, TeamId.Remote),
        new("LightPole", -5.95f, -1f, 0.8f, 2.55f, 0f, TeamId.Local),
        new("LightPole", 5.95f, 1f, 0.8f, 2.55f, 180f, TeamId.Remote),
        new("SniperTower", -5.95f, -8.95f, 1.45f, 2.35f, 180f, TeamId.Local),
        new("SniperTower", 5.95f, -8.95f, 1.45f, 2.35f, 180f, TeamId.Local),
        new("SniperTower", -5.95f, 8.95f, 1.45f, 2.35f, 0f, TeamId.Remote),
        new("SniperTower", 5.95f, 8.95f, 1.45f, 2.35f, 0f, TeamId.Remote),
    ];

    private static readonly string[] RearRow = ["Quarter", "Refectory", "Storage", "GateKeeperStation", "RadioStation"];

    /// <summary>
    /// The base pack's props around the field and a row of base buildings behind the rival base,
    /// under "MilitaryBasePack_Dressing_ROOT" in the parent's frame; once per scene.
    /// </summary>
    public static void BuildArenaProps(SceneObject? parent)
    {
        if (parent == null || parent.Scene.FindObject(DressingRootName) != null) return;
        var root = parent.Scene.CreateObject(DressingRootName, parent);
        foreach (var prop in ArenaProps)
            SpawnNormalized(PackFolder + prop.Name, root, new Vector3(prop.X, 0.1f, prop.Z), prop.Footprint, prop.Height, prop.Yaw, prop.Side, false);
        for (int i = 0; i < RearRow.Length; i++)
        {
            float height = RearRow[i] == "RadioStation" ? 1.65f : 1.35f;
            SpawnNormalized(PackFolder + RearRow[i], root, new Vector3(2.8f * i - 5.6f, 0.04f, 11.65f), 1.75f, height, 180f, TeamId.Remote, false);
        }
    }

    private sealed record BaseProp(string Name, float X, float Z, float Footprint, float Height, float Yaw, TeamId Side);
}

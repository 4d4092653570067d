using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Builds a unit's model from primitive parts under its root, facing +z and standing on y = 0, and
/// colours its marker parts in the side's colour. Every part is a direct child of the root, created
/// in a fixed order under a fixed name: the motion and the tint find parts by those names.
/// </summary>
public static partial class BraskUnitVisuals
{
    public static readonly Color Olive = new(0.24f, 0.31f, 0.18f, 1f);
    public static readonly Color OliveDark = new(0.11f, 0.16f, 0.10f, 1f);
    public static readonly Color Sand = new(0.55f, 0.44f, 0.28f, 1f);
    public static readonly Color Gunmetal = new(0.12f, 0.15f, 0.18f, 1f);
    public static readonly Color Rubber = new(0.035f, 0.04f, 0.045f, 1f);
    public static readonly Color GlassBlue = new(0.08f, 0.55f, 0.92f, 1f);
    public static readonly Color MissileRed = new(0.82f, 0.06f, 0.04f, 1f);

    public static readonly Color LocalTint = new(0.06f, 0.55f, 1.0f, 1f);
    public static readonly Color RemoteTint = new(1.0f, 0.08f, 0.06f, 1f);

    private static readonly string[] TintedNameParts = ["Glow", "Visor", "Optic", "Camera"];

    private static readonly BraskMaterialCache Materials = new(new MaterialFinish("Brask3D_", true, 0.72f, 0.45f, 0.58f, 0.88f, 2.2f));

    /// <summary>The emissive colour that marks a side's units.</summary>
    public static Color TeamTint(TeamId team) => team == TeamId.Remote ? RemoteTint : LocalTint;

    /// <summary>
    /// Replaces the model under <paramref name="root"/> with the procedural one of the kind. The old
    /// parts are destroyed at the end of the frame, so until then they sit beside the new ones.
    /// </summary>
    public static void Build(SceneObject? root, UnitKind kind)
    {
        if (root == null) return;
        for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).SceneObject.Destroy();
        if (root.GetComponent<MeshRenderer>() is { } own) own.Enabled = false;
        if (BraskMilitaryAssetVisuals.TryBuild(root, kind)) return;
        switch (kind)
        {
            case UnitKind.Sniper: BuildSoldier(root, sniper: true); break;
            case UnitKind.Tank: BuildTank(root); break;
            case UnitKind.Helicopter: BuildHelicopter(root); break;
            case UnitKind.ArmoredVehicle: BuildArmoredVehicle(root); break;
            case UnitKind.Drone: BuildDrone(root); break;
            case UnitKind.MissileStrike: BuildMissileBattery(root); break;
            case UnitKind.AirDefense: BuildAirDefense(root); break;
            default: BuildSoldier(root, sniper: false); break;
        }
    }

    /// <summary>
    /// Gives every part under the root whose name holds "Glow", "Visor", "Optic" or "Camera" the
    /// side's emissive colour; all other parts keep their palette colours.
    /// </summary>
    public static void ApplyTeamTint(SceneObject? root, TeamId team)
    {
        if (root == null) return;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var tint = GetMaterial(TeamTint(team), emissive: true);
        foreach (var renderer in renderers)
        {
            if (renderer.SharedMaterial != null && IsTinted(renderer.SceneObject.Name)) renderer.SharedMaterial = tint;
        }
    }

    private static bool IsTinted(string name)
    {
        foreach (var part in TintedNameParts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static SceneObject AddBox(
        SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive = false, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Cube, parent, name, position, scale, color, emissive, rotation);

    private static SceneObject AddSphere(
        SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive = false, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Sphere, parent, name, position, scale, color, emissive, rotation);

    private static SceneObject AddCylinder(
        SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Cylinder, parent, name, position, scale, color, emissive, rotation);

    private static SceneObject AddCapsule(
        SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Capsule, parent, name, position, scale, color, false, rotation);

    private static SceneObject AddPrimitive(
        PrimitiveShape shape, SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive, Vector3? rotation) =>
        BraskPrimitives.Place(shape, parent, name, position, scale, GetMaterial(color, emissive), rotation);

    private static Material GetMaterial(Color color, bool emissive) => Materials.Get(color, emissive);
}

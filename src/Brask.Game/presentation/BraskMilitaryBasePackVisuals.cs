using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Imported structures from the optional base pack under "MilitaryBasePack/": command centers and
/// towers, the service buildings along the sides and props around the field. Each model is fitted to
/// a footprint and height and recoloured by its material names in the pack's flat palette; a missing
/// model leaves the procedural look in place.
/// </summary>
public static partial class BraskMilitaryBasePackVisuals
{
    public const string PackFolder = "MilitaryBasePack/";
    public const string MissingWarning = "Military base asset missing: ";
    public const string DressingRootName = "MilitaryBasePack_Dressing_ROOT";
    public const string CommandCenterResource = PackFolder + "RadioStation";
    public const string TowerResource = PackFolder + "SniperTower";

    private static readonly string[] ServiceBuildings =
    [
        PackFolder + "Quarter", PackFolder + "Refectory", PackFolder + "Storage", PackFolder + "GateKeeperStation",
    ];

    private static readonly Color LocalTeam = new(0.03f, 0.5f, 0.92f, 1f);
    private static readonly Color RemoteTeam = new(0.82f, 0.08f, 0.04f, 1f);
    private static readonly Color Olive = new(0.18f, 0.28f, 0.12f, 1f);
    private static readonly Color Black = new(0.035f, 0.045f, 0.05f, 1f);
    private static readonly Color Gray = new(0.28f, 0.31f, 0.31f, 1f);
    private static readonly Color White = new(0.78f, 0.8f, 0.76f, 1f);
    private static readonly Color Window = new(0.05f, 0.28f, 0.42f, 1f);
    private static readonly Color Sand = new(0.54f, 0.44f, 0.24f, 1f);
    private static readonly Color Door = new(0.14f, 0.16f, 0.15f, 1f);
    private static readonly Color DefaultColor = new(0.25f, 0.31f, 0.22f, 1f);
    private static readonly Color UnmaterialedColor = new(0.24f, 0.3f, 0.2f, 1f);

    private static readonly MaterialFinish Finish = new("BasePack_", false, 0.08f, 0.08f, 0.28f, 0.68f, 1.7f);
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

    /// <summary>The building's imported model: the radio station for a command center, else the sniper tower.</summary>
    public static bool TryBuildStructure(SceneObject? building, bool commandCenter, TeamId team)
    {
        if (building == null) return false;
        return commandCenter
            ? SpawnNormalized(CommandCenterResource, building, Vector3.Zero, 3.75f, 2.55f, YawFacing(team), team, exactAtParent: true) != null
            : SpawnNormalized(TowerResource, building, Vector3.Zero, 1.85f, 2.45f, YawFacing(team), team, exactAtParent: true) != null;
    }

    /// <summary>One of the four service buildings, chosen by |index| mod 4, at (x, 0.1, z) in the parent's frame.</summary>
    public static bool TryBuildServiceBuilding(SceneObject? parent, float x, float z, int index, bool enemy)
    {
        if (parent == null) return false;
        int which = (int)(Math.Abs((long)index) % ServiceBuildings.Length);
        float footprint = which == 3 ? 1.35f : 1.75f;
        float height = which == 2 ? 1.55f : 1.35f;
        var team = enemy ? TeamId.Remote : TeamId.Local;
        return SpawnNormalized(ServiceBuildings[which], parent, new Vector3(x, 0.1f, z), footprint, height, enemy ? 180f : 0f, team, false) != null;
    }

    /// <summary>
    /// Loads the model, puts it under a holder "BasePack_" + model name, recolours it for the side
    /// and fits it to the footprint and height with its bottom centre on the anchor (the parent's
    /// origin when <paramref name="exactAtParent"/>, else <paramref name="localPosition"/> in the
    /// parent's frame). None when the model is missing or draws nothing.
    /// </summary>
    public static SceneObject? SpawnNormalized(
        string resource, SceneObject parent, Vector3 localPosition, float targetFootprint, float targetHeight,
        float yaw, TeamId team, bool exactAtParent)
    {
        var model = BraskArtPackResources.LoadModel(resource, MissingWarning);
        if (model == null) return null;
        var holder = parent.Scene.CreateObject("BasePack_" + model.Name, parent);
        var at = exactAtParent ? Vector3.Zero : localPosition;
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        var instance = model.Instantiate(holder, model.Name + "_3D");
        ReplaceMaterials(instance, team);
        if (!TryGetBounds(holder, out _))
        {
            BraskArtPackFit.Discard(holder);
            return null;
        }
        BraskArtPackFit.Fit(holder, parent.Transform.TransformPoint(at), targetFootprint, targetHeight);
        return holder;
    }

    /// <summary>
    /// Every renderer under the root, inactive ones included, gets the palette material of its
    /// material's name (or of "default"), or the plain default colour when it has no material; all cast and receive shadows.
    /// </summary>
    public static void ReplaceMaterials(SceneObject root, TeamId team)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.SharedMaterial = renderer.SharedMaterial is { } own
                ? MaterialFromName(string.IsNullOrEmpty(own.Name) ? "default" : own.Name, team)
                : ColorMaterial("default", UnmaterialedColor, false);
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
        }
    }

    /// <summary>The palette material for an imported material's name: the first colour word found in it, lower-cased, decides.</summary>
    public static Material MaterialFromName(string? name, TeamId team)
    {
        string lower = (name ?? "").ToLowerInvariant();
        if (Has(lower, "red", "blue"))
            return team == TeamId.Remote ? ColorMaterial("team_Remote", RemoteTeam, true) : ColorMaterial("team_Local", LocalTeam, true);
        if (Has(lower, "green")) return ColorMaterial("olive", Olive, false);
        if (Has(lower, "black")) return ColorMaterial("black", Black, false);
        if (Has(lower, "gray", "metal", "handle")) return ColorMaterial("gray", Gray, false);
        if (Has(lower, "white")) return ColorMaterial("white", White, false);
        if (Has(lower, "window")) return ColorMaterial("window", Window, true);
        if (Has(lower, "yellow", "sand")) return ColorMaterial("sand", Sand, false);
        if (Has(lower, "door")) return ColorMaterial("door", Door, false);
        return ColorMaterial("default", DefaultColor, false);
    }

    /// <summary>
    /// The shared material of a palette key: cached by the key and the emissive mark, not by the
    /// colour, so the first colour asked for under a key stays that key's colour.
    /// </summary>
    public static Material ColorMaterial(string key, Color color, bool emissive)
    {
        string cacheKey = key + (emissive ? "_E" : "_L");
        if (Materials.TryGetValue(cacheKey, out var cached) && !cached.IsDestroyed) return cached;
        float metallic = key == "gray" ? 0.28f : Finish.Metallic;
        var made = BraskMaterials.Create(color, emissive, Finish, metallic, emissive ? Finish.EmissiveSmoothness : Finish.Smoothness);
        made.Name = Finish.NamePrefix + cacheKey;
        Materials[cacheKey] = made;
        return made;
    }

    public static bool TryGetBounds(SceneObject? root, out Bounds bounds) => BraskArtPackFit.TryGetBounds(root, out bounds);

    private static float YawFacing(TeamId team) => team == TeamId.Local ? 180f : 0f;

    private static bool Has(string lower, params ReadOnlySpan<string> words)
    {
        foreach (var word in words)
        {
            if (lower.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

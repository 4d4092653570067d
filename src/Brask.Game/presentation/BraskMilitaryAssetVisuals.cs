using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Imported unit models from the optional unit pack: one prepared model per kind at
/// "Military3D/" + folder + "/model", fitted to the kind's footprint and height and stood on the
/// unit's origin (raised by its lift for flyers). With no model for a kind the caller builds the
/// procedural one. Also the pack's unit icons for the card pictures.
/// </summary>
public static class BraskMilitaryAssetVisuals
{
    public const string PackFolder = "Military3D/";

    /// <summary>The prepared model's name inside every kind's folder (a file model.glb).</summary>
    public const string PreparedModelName = "model";

    public const string MissingWarning = "Military 3D asset missing: ";
    public const string SniperIconPath = "FPSKit/UI/sniper_west";
    public const string InfantryIconPath = "UI3D/battle";

    /// <summary>How one kind's imported model is found and fitted.</summary>
    public readonly record struct Spec(string Resource, float Footprint, float Height, float Yaw, float Lift);

    private static readonly Entry?[] Entries = BuildEntries();

    /// <summary>The pack folder of a kind's model, or none for a kind without one.</summary>
    public static string? Folder(UnitKind kind) => EntryOf(kind)?.Folder;

    public static bool TrySpec(UnitKind kind, out Spec spec)
    {
        var entry = EntryOf(kind);
        spec = entry?.Spec ?? default;
        return entry != null;
    }

    /// <summary>
    /// Places the kind's imported model under <paramref name="parent"/> as "Real3D_" + kind holding
    /// kind + "_Imported3D"; false (and nothing placed) when the pack has no usable model for the kind.
    /// </summary>
    public static bool TryBuild(SceneObject? parent, UnitKind kind)
    {
        if (parent == null || EntryOf(kind) is not { } entry) return false;
        var spec = entry.Spec;
        var model = BraskArtPackResources.LoadModel(spec.Resource, MissingWarning);
        if (model == null) return false;
        var holder = parent.Scene.CreateObject(entry.HolderName, parent);
        var instance = BraskImportedModels.WithTurningPivots(model).Instantiate(holder, entry.InstanceName);
        instance.Transform.LocalRotation = Euler.ToQuaternion(0f, spec.Yaw, 0f);
        var anchor = parent.Transform.Position + new Vector3(0f, spec.Lift, 0f);
        if (!BraskArtPackFit.Fit(holder, anchor, spec.Footprint, spec.Height, ignoreUnsetTargets: true))
        {
            BraskArtPackFit.Discard(holder);
            return false;
        }
        PrepareRenderers(holder);
        return true;
    }

    /// <summary>The pack's card icon of a kind, or none: the sniper and infantry pictures first, then the kind folder's "icon".</summary>
    public static Texture? LibraryIcon(UnitKind kind)
    {
        string? special = kind switch
        {
            UnitKind.Sniper => SniperIconPath,
            UnitKind.Infantry => InfantryIconPath,
            _ => null,
        };
        if (special != null && BraskArtPackResources.LoadTexture(special) is { } picture) return picture;
        return EntryOf(kind) is { } entry ? BraskArtPackResources.LoadTexture(entry.IconPath) : null;
    }

    /// <summary>The world box around every enabled renderer under the root, inactive objects included.</summary>
    public static bool TryGetBounds(SceneObject? root, out Bounds bounds) => BraskArtPackFit.TryGetBounds(root, out bounds);

    /// <summary>Every renderer of the imported model casts and receives shadows.</summary>
    public static void PrepareRenderers(SceneObject root) => BraskArtPackFit.CastAndReceiveShadows(root);

    private static Entry? EntryOf(UnitKind kind) => (uint)kind < (uint)Entries.Length ? Entries[(int)kind] : null;

    private static Entry?[] BuildEntries()
    {
        var entries = new Entry?[Enum.GetValues<UnitKind>().Length];
        Add(entries, UnitKind.Infantry, "infantry-soldier", 1.42f, 2.05f, 0f);
        Add(entries, UnitKind.Sniper, "sniper-soldier", 1.48f, 2.05f, 0f);
        Add(entries, UnitKind.Tank, "t12-light-tank", 3.05f, 1.78f, 0f);
        Add(entries, UnitKind.Helicopter, "attack-helicopter", 3.65f, 1.72f, 0.95f);
        Add(entries, UnitKind.ArmoredVehicle, "military-jeep", 2.75f, 1.62f, 0f);
        Add(entries, UnitKind.Drone, "recon-drone", 1.9f, 0.92f, 0.88f);
        Add(entries, UnitKind.MissileStrike, "missile-launcher-tank", 2.9f, 1.72f, 0f);
        Add(entries, UnitKind.AirDefense, "missile-launcher-tank", 2.9f, 1.72f, 0f);
        return entries;
    }

    private static void Add(Entry?[] entries, UnitKind kind, string folder, float footprint, float height, float lift)
    {
        string resource = PackFolder + folder + "/" + PreparedModelName;
        entries[(int)kind] = new Entry(
            folder, new Spec(resource, footprint, height, 180f, lift), "Real3D_" + kind, kind + "_Imported3D", PackFolder + folder + "/icon");
    }

    private sealed record Entry(string Folder, Spec Spec, string HolderName, string InstanceName, string IconPath);
}

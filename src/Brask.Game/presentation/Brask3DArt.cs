using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Pictures for the interface, photographed from small models: card pictures, icons and the faces of
/// panels and buttons. Each is rendered once, on a layer of its own with its own camera and lights,
/// and kept for the process.
/// </summary>
public static partial class Brask3DArt
{
    public const int RenderLayer = 30;
    public const int CardSize = 512;
    public const int IconSize = 256;
    public const float ArtFieldOfView = 31f;

    private static readonly MaterialFinish Finish = new(null, true, 0.68f, 0.68f, 0.72f, 0.72f, 2.2f);
    private static readonly Color Transparent = new(0.018f, 0.035f, 0.075f, 0f);

    public static Dictionary<UnitKind, Texture> UnitCards { get; } = new();

    public static Dictionary<string, Texture> Icons { get; } = new(StringComparer.OrdinalIgnoreCase);

    public static Dictionary<string, Texture> Plates { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The card picture of a kind, 512 x 512 with a transparent background.</summary>
    public static Texture UnitCard(UnitKind kind)
    {
        if (UnitCards.TryGetValue(kind, out var cached) && !cached.IsDestroyed) return cached;
        if (BraskMilitaryAssetVisuals.LibraryIcon(kind) is { } icon) return UnitCards[kind] = icon;
        var root = new SceneObject("CardModel_" + kind);
        BraskUnitVisuals.Build(root, kind);
        root.Transform.Position = Vector3.Zero;
        root.Transform.Rotation = Euler.ToQuaternion(0f, -18f, 0f);
        SetLayerRecursive(root, RenderLayer);
        var texture = Render(CardSize, CardSize, CameraFor(kind), LookFor(kind));
        SafeDestroy(root);
        UnitCards[kind] = texture;
        return texture;
    }

    /// <summary>The icon of a key: an image under "UI3D/" when the resources hold one, else a rendered model.</summary>
    public static Texture Icon(string? key)
    {
        string effective = EffectiveKey(key);
        if (Icons.TryGetValue(effective, out var cached) && !cached.IsDestroyed) return cached;
        var texture = Resources.LoadTexture("UI3D/" + effective.Trim().ToLowerInvariant()) ?? RenderIcon(effective, IconSize);
        Icons[effective] = texture;
        return texture;
    }

    /// <summary>Renders an icon of size x size (clamped to 128..2048) without the cache; the caller owns it.</summary>
    public static Texture RenderIcon(string? key, int size)
    {
        string effective = EffectiveKey(key);
        var root = new SceneObject("Icon3D_" + effective);
        BuildIcon(root, effective.ToLowerInvariant());
        root.Transform.Rotation = Euler.ToQuaternion(6f, -10f, 0f);
        SetLayerRecursive(root, RenderLayer);
        int side = Math.Clamp(size, 128, 2048);
        var texture = Render(side, side, new Vector3(0f, 0.7f, -5.4f), new Vector3(0f, 0.35f, 0f));
        SafeDestroy(root);
        return texture;
    }

    internal static Vector3 CameraFor(UnitKind kind) => kind switch
    {
        UnitKind.Tank or UnitKind.ArmoredVehicle or UnitKind.MissileStrike or UnitKind.AirDefense => new Vector3(4.8f, 3.2f, -6.6f),
        UnitKind.Helicopter => new Vector3(4.5f, 3.1f, -6.2f),
        UnitKind.Drone => new Vector3(3.7f, 2.7f, -4.8f),
        _ => new Vector3(3.6f, 2.8f, -5.3f),
    };

    internal static Vector3 LookFor(UnitKind kind) =>
        kind is UnitKind.Helicopter or UnitKind.Drone ? new Vector3(0f, 1.15f, 0f) : new Vector3(0f, 0.95f, 0f);

    /// <summary>
    /// Photographs a subject already on the art layer with a temporary camera and three lights that
    /// see and light only that layer. Without a backend that reads pixels back the picture is blank.
    /// </summary>
    internal static Texture Render(int width, int height, Vector3 cameraPosition, Vector3 lookAt)
    {
        var cameraObject = new SceneObject("Brask3DArtCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;
        camera.BackgroundColor = Transparent;
        camera.FieldOfView = ArtFieldOfView;
        camera.NearClip = 0.05f;
        camera.FarClip = 50f;
        camera.CullingMask = 1 << RenderLayer;
        camera.AllowHdr = true;
        cameraObject.Transform.Position = cameraPosition;
        cameraObject.Transform.LookAt(lookAt);
        var key = AddLight("KeyLight", LightType.Directional, new Color(1f, 0.78f, 0.52f), 1.45f, 0f);
        key.Transform.Rotation = Euler.ToQuaternion(38f, -32f, 0f);
        var fill = AddLight("FillLight", LightType.Point, new Color(0.08f, 0.48f, 1f), 4.2f, 8f);
        fill.Transform.Position = new Vector3(-2.5f, 2.8f, -1.8f);
        var rim = AddLight("RimLight", LightType.Point, new Color(1f, 0.38f, 0.06f), 3f, 7f);
        rim.Transform.Position = new Vector3(2.4f, 2.2f, 1.8f);
        var texture = camera.RenderToTexture(width, height, "Brask3DArtRT") ?? new Texture(width, height);
        texture.Name = "Brask3DArt";
        SafeDestroy(cameraObject);
        SafeDestroy(key);
        SafeDestroy(fill);
        SafeDestroy(rim);
        return texture;
    }

    /// <summary>Sets the layer of an object and of everything under it.</summary>
    internal static void SetLayerRecursive(SceneObject? root, int layer)
    {
        if (root == null) return;
        root.Layer = layer;
        for (int i = 0; i < root.Transform.ChildCount; i++) SetLayerRecursive(root.Transform.GetChild(i).SceneObject, layer);
    }

    /// <summary>Hides the object at once and destroys it at the end of the frame, so no other camera sees it.</summary>
    internal static void SafeDestroy(SceneObject? sceneObject)
    {
        if (sceneObject == null || sceneObject.IsDestroyed) return;
        sceneObject.SetActive(false);
        sceneObject.Destroy();
    }

    private static string EffectiveKey(string? key) => string.IsNullOrWhiteSpace(key) ? "default" : key;

    private static SceneObject AddLight(string name, LightType type, Color color, float intensity, float range)
    {
        var lightObject = new SceneObject(name);
        var light = lightObject.AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.CullingMask = 1 << RenderLayer;
        return lightObject;
    }
}

using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The optional texture kit under "FPSKit/Textures/": colour (and optional normal) textures laid on
/// the arena's named surfaces: ground, roads, base pads, bridge rails, supply crates and the
/// library's rocks and fences. A surface whose texture set is missing keeps its material.
/// </summary>
public static class BraskFPSKitVisuals
{
    public const string TextureFolder = "FPSKit/Textures/";
    public const string MissingWarning = "FPS texture missing: ";

    private const string NormalMap = "_BumpMap";
    private const string NormalStrength = "_BumpScale";
    private const string NormalMapKeyword = "_NORMALMAP";

    private static readonly SurfaceRule Ground = new("Ground037", new(2.6f, 4.4f), 0.1f, 0.62f);
    private static readonly SurfaceRule Asphalt = new("Asphalt025C", new(1.4f, 5.2f), 0.24f, 0.9f);
    private static readonly SurfaceRule Concrete = new("Concrete047A", new(3.2f, 5f), 0.24f, 0.52f);
    private static readonly SurfaceRule Rail = new("Metal055A", new(2.2f, 2.2f), 0.42f, 0.8f);
    private static readonly SurfaceRule Crate = new("Wood094", new(1.5f, 1.5f), 0.18f, 0.78f);
    private static readonly SurfaceRule LibraryRock = new("Rock058", new(1.4f, 1.4f), 0.16f, 0.64f);
    private static readonly SurfaceRule LibraryFence = new("Metal055A", new(1.8f, 1.8f), 0.36f, 0.64f);

    private static readonly Dictionary<string, SurfaceRule> ByName = new(StringComparer.Ordinal)
    {
        ["Terrain_Player"] = Ground, ["Terrain_Enemy"] = Ground, ["TerrainPlate"] = Ground, ["GroundPatch"] = Ground,
        ["Road"] = Asphalt, ["Bridge_Deck"] = Asphalt,
        ["BasePad"] = Concrete, ["BasePadCenter"] = Concrete, ["Terrain_Base"] = Concrete,
        ["Bridge_Rail_L"] = Rail, ["Bridge_Rail_R"] = Rail,
        ["SupplyCrate"] = Crate,
    };

    /// <summary>Kit materials by set name and parameters, for the installed loader's textures.</summary>
    public static Dictionary<string, Material?> Cache { get; } = new(StringComparer.Ordinal);

    private static int cacheGeneration;

    /// <summary>Retextures every active object of the scene (the active one when none is given) that has an enabled renderer and a kit surface's name.</summary>
    public static void Apply(Scene? scene = null)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var surface in BraskArenaLibraryVisuals.ActiveObjects(scene))
        {
            if (RuleFor(surface.Name) is not { } rule) continue;
            renderers.Clear();
            surface.GetComponents(renderers);
            foreach (var renderer in renderers)
            {
                if (!renderer.Enabled || renderer.IsRemoved) continue;
                if (Surface(rule.Set, rule.Tiling, rule.Smoothness, rule.Tint) is { } material) renderer.SharedMaterial = material;
            }
        }
    }

    /// <summary>
    /// The kit material of a texture set with its tiling, smoothness and grey tint, made once per
    /// combination; none (after a warning) when the set's colour texture is missing.
    /// </summary>
    public static Material? Surface(string setName, Vector2 tiling, float smoothness, float tint)
    {
        if (cacheGeneration != BraskArtPackResources.Generation)
        {
            Cache.Clear();
            cacheGeneration = BraskArtPackResources.Generation;
        }
        string key = string.Create(CultureInfo.InvariantCulture, $"{setName}|{tiling.X}|{tiling.Y}|{smoothness}|{tint}");
        if (Cache.TryGetValue(key, out var cached) && cached is not { IsDestroyed: true }) return cached;
        var made = Make(setName, tiling, smoothness, tint);
        Cache[key] = made;
        return made;
    }

    private static Material? Make(string setName, Vector2 tiling, float smoothness, float tint)
    {
        var colour = BraskArtPackResources.LoadTexture(TextureFolder + setName + "/Color", MissingWarning, setName);
        if (colour == null || BraskShaderChain.ShortLit() is not { } shader) return null;
        var material = new Material(shader) { Name = "FPSKit_" + setName, Color = new Color(tint, tint, tint, 1f) };
        material.SetColor(ShaderProperty.BaseColor, material.Color);
        material.SetTexture(ShaderProperty.BaseMap, colour);
        material.SetTexture(ShaderProperty.MainTexture, colour);
        material.MainTexture = colour;
        material.MainTextureScale = tiling;
        if (BraskArtPackResources.LoadTexture(TextureFolder + setName + "/Normal") is { } normal)
        {
            material.SetTexture(NormalMap, normal);
            material.SetFloat(NormalStrength, 0.65f);
            material.EnableKeyword(NormalMapKeyword);
        }
        material.SetFloat(ShaderProperty.Smoothness, smoothness);
        material.SetFloat(ShaderProperty.Glossiness, smoothness);
        material.SetFloat(ShaderProperty.Metallic, setName.StartsWith("Metal", StringComparison.Ordinal) ? 0.48f : 0.03f);
        return material;
    }

    private static SurfaceRule? RuleFor(string name)
    {
        if (ByName.TryGetValue(name, out var rule)) return rule;
        if (name.StartsWith("Library3D_MOD_Rock", StringComparison.Ordinal)) return LibraryRock;
        if (name.StartsWith("Library3D_MOD_Fencing", StringComparison.Ordinal)) return LibraryFence;
        return null;
    }

    private sealed record SurfaceRule(string Set, Vector2 Tiling, float Smoothness, float Tint);
}

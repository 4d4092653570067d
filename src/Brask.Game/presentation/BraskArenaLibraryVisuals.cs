using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The optional environment library under "ArenaLibrary/": hides the procedural trees, rocks,
/// fences, towers, hangars and backdrop, lays a grass texture on the terrain and places the
/// library's own trees, rocks, bushes, fences and backdrop rocks. Once the library is there the
/// procedural props stay hidden even when some of its pieces are missing.
/// </summary>
public static partial class BraskArenaLibraryVisuals
{
    public const string RootName = "Arena_Library3D_ROOT";
    public const string EnvModelPath = "ArenaLibrary/ENVProps/Model/MOD_ENVProps";
    public const string TreeTexturePath = "ArenaLibrary/ENVProps/Textures/TEX_ENVTrees_D";
    public const string Props1TexturePath = "ArenaLibrary/ENVProps/Textures/TEX_ENVProps1_D";
    public const string Props2TexturePath = "ArenaLibrary/ENVProps/Textures/TEX_ENVProps2_D";
    public const string GrassTexturePath = "ArenaLibrary/ENVground/Textures/TEX_grass3_D_v2";
    public const string SpawnedPrefix = "Library3D_";

    public const string ModelMissingWarning = "Arena environment model missing: ";
    public const string MeshMissingWarning = "Arena mesh not found in library: ";
    public const string GrassMissingWarning = "Arena grass texture missing: ";
    public const string TextureMissingWarning = "Arena library texture missing: ";

    public static readonly Vector2 TextureTiling = new(2.7f, 4.2f);

    private static readonly HashSet<string> PrototypeProps = new(StringComparer.Ordinal)
    {
        "TreeTrunk", "TreeCanopy", "Rock", "SideBarrier", "FencePost", "FenceRail", "Backdrop_Ridge", "Backdrop_RidgePeak",
        "Backdrop_Hangar", "Backdrop_Window", "TowerLeg", "TowerDeck", "TowerCabin", "TowerGlow", "TowerAntenna",
        "HangarBody", "HangarRoof", "HangarDoor", "HangarGlow",
    };

    private static readonly HashSet<string> GrassSurfaces = new(StringComparer.Ordinal)
    {
        "Terrain_Player", "Terrain_Enemy", "TerrainPlate", "GroundPatch",
    };

    private static readonly Color EnemyGrass = new(0.34f, 0.38f, 0.3f, 1f);
    private static readonly Color PlayerGrass = new(0.39f, 0.43f, 0.33f, 1f);

    /// <summary>Library materials by texture path, named after the first prop that asked, for the installed loader's textures.</summary>
    public static Dictionary<string, Material> Materials { get; } = new(StringComparer.Ordinal);

    private static int materialsGeneration;

    /// <summary>
    /// Grasses the terrain and, when the library is installed, hides the procedural props and
    /// places the library's; once per scene. Without the library the procedural props stay.
    /// </summary>
    public static void Build(SceneObject? parent)
    {
        if (parent == null || parent.Scene.FindObject(RootName) != null) return;
        var root = parent.Scene.CreateObject(RootName, parent);
        if (BraskArtPackResources.LoadModel(EnvModelPath, ModelMissingWarning) != null) HidePrototypeProps(parent.Scene);
        ApplyGroundTextures(parent.Scene);
        BuildTrees(root);
        BuildRocks(root);
        BuildBushes(root);
        BuildPerimeterFences(root);
        BuildBackdropRocks(root);
    }

    /// <summary>Disables every renderer under each active object named like a procedural prop the library replaces.</summary>
    public static void HidePrototypeProps(Scene? scene = null)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var named in ActiveObjects(scene))
        {
            if (!PrototypeProps.Contains(named.Name)) continue;
            renderers.Clear();
            named.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers) renderer.Enabled = false;
        }
    }

    /// <summary>Gives the terrain surfaces a grass material of their own; nothing when the grass texture is missing.</summary>
    public static void ApplyGroundTextures(Scene? scene = null)
    {
        var grass = BraskArtPackResources.LoadTexture(GrassTexturePath, GrassMissingWarning);
        if (grass == null) return;
        foreach (var surface in ActiveObjects(scene))
        {
            if (!GrassSurfaces.Contains(surface.Name) || surface.GetComponent<MeshRenderer>() is not { } renderer) continue;
            if (FindLitShader() is not { } shader) return;
            var material = new Material(shader)
            {
                Name = "ArenaLibrary_Grass",
                Color = surface.Name == "Terrain_Enemy" ? EnemyGrass : PlayerGrass,
            };
            SetBaseTexture(material, grass);
            SetFinish(material, smoothness: 0.16f);
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>
    /// Places a copy of the library part named <paramref name="childName"/> under the parent as
    /// "Library3D_" + childName, its bottom centre at <paramref name="position"/>, turned by
    /// <paramref name="yaw"/> and uniformly scaled, in the library's material; none when missing.
    /// </summary>
    public static SceneObject? Spawn(SceneObject parent, string childName, Vector3 position, float scale, float yaw)
    {
        var library = BraskArtPackResources.LoadModel(EnvModelPath, ModelMissingWarning);
        if (library == null) return null;
        int index = BraskImportedModels.FindPart(library, childName);
        if (index < 0)
        {
            BraskArtPackResources.WarnOnce(MeshMissingWarning, childName);
            return null;
        }
        var part = library.Parts[index];
        var prop = BraskImportedModels.InstantiatePart(library, index, parent, SpawnedPrefix + childName);
        var rotation = Euler.ToQuaternion(0f, yaw, 0f) * part.LocalRotation;
        var size = scale * part.LocalScale;
        // Meshes of a library file often carry their place in the file; set the mesh's own bottom centre on the spot.
        var foot = part.Mesh is { } mesh ? new Vector3(mesh.Bounds.Center.X, mesh.Bounds.Min.Y, mesh.Bounds.Center.Z) : Vector3.Zero;
        prop.Transform.LocalRotation = rotation;
        prop.Transform.LocalScale = size;
        prop.Transform.LocalPosition = position - Vector3.Transform(size * foot, rotation);
        var material = MaterialForMesh(childName);
        var renderers = new List<MeshRenderer>();
        prop.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
            if (material != null) renderer.SharedMaterial = material;
        }
        return prop;
    }

    /// <summary>The library material of a prop by its name's family: trees, rocks and flags, or everything else; none without its texture.</summary>
    public static Material? MaterialForMesh(string childName)
    {
        var (path, tint, smoothness) = childName.StartsWith("MOD_Trees", StringComparison.Ordinal)
            ? (TreeTexturePath, new Color(0.58f, 0.68f, 0.48f, 1f), 0.18f)
            : childName.StartsWith("MOD_Rock", StringComparison.Ordinal) || childName.StartsWith("MOD_Flag", StringComparison.Ordinal)
                ? (Props1TexturePath, new Color(0.68f, 0.68f, 0.62f, 1f), 0.22f)
                : (Props2TexturePath, new Color(0.62f, 0.66f, 0.54f, 1f), 0.2f);
        if (materialsGeneration != BraskArtPackResources.Generation)
        {
            Materials.Clear();
            materialsGeneration = BraskArtPackResources.Generation;
        }
        if (Materials.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var texture = BraskArtPackResources.LoadTexture(path, TextureMissingWarning);
        if (texture == null || FindLitShader() is not { } shader) return null;
        var material = new Material(shader) { Name = "ArenaLibrary_" + childName, Color = tint };
        SetBaseTexture(material, texture);
        SetFinish(material, smoothness);
        Materials[path] = material;
        return material;
    }

    /// <summary>The first object named exactly <paramref name="name"/>, the root itself first, then depth first; none when absent.</summary>
    public static SceneObject? FindChild(SceneObject? root, string name)
    {
        if (root == null) return null;
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
        {
            if (FindChild(child.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The lit shader of the library's materials: physically based, else standard, else mobile diffuse.</summary>
    public static Shader? FindLitShader() => BraskShaderChain.ShortLit();

    /// <summary>Sets the texture as the material's base map and main texture, with the library's tiling.</summary>
    public static void SetBaseTexture(Material material, Texture texture)
    {
        material.SetTexture(ShaderProperty.BaseMap, texture);
        material.SetTexture(ShaderProperty.MainTexture, texture);
        material.MainTexture = texture;
        material.MainTextureScale = TextureTiling;
    }

    private static void SetFinish(Material material, float smoothness)
    {
        material.SetFloat(ShaderProperty.Metallic, 0.02f);
        material.SetFloat(ShaderProperty.Smoothness, smoothness);
        material.SetFloat(ShaderProperty.Glossiness, smoothness);
    }

    /// <summary>The live, active objects of the scene (the active one when none is given), as a snapshot.</summary>
    internal static List<SceneObject> ActiveObjects(Scene? scene)
    {
        var found = new List<SceneObject>();
        var objects = (scene ?? Scene.Active)?.Objects;
        if (objects == null) return found;
        foreach (var candidate in objects)
            if (!candidate.IsDestroyed && !candidate.IsPendingDestroy && candidate.ActiveInHierarchy) found.Add(candidate);
        return found;
    }
}

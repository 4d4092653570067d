using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The battlefield around the two bases: the far backdrop and the ground with its river, bridges,
/// roads, service buildings and props. Every part is a top-level object of the scene with a
/// material of its own whose finish follows the part's name; the host is the object that builds
/// the battle, where art packs hang the parts they replace.
/// </summary>
public sealed class BraskArenaBuilder(SceneObject host)
{
    private static readonly string[] NaturalGroundWords = ["Terrain", "Tree", "Rock", "Sand", "Ground", "RiverBank"];
    private static readonly string[] BuiltWords = ["Bridge", "Road", "Hangar", "Building", "Barrier", "Radar"];

    // Only the emission factor and the full shader chain are used: the finish values come from each part's name.
    private static readonly MaterialFinish ArenaFinish = new(null, true, 0.22f, 0.12f, 0.3f, 0.9f, 2.3f);

    private static readonly Color RidgeDark = new(0.085f, 0.105f, 0.115f);
    private static readonly Color RidgeLight = new(0.11f, 0.13f, 0.13f);

    /// <summary>Metallic and smoothness of an arena part by its name: natural ground is matte, built surfaces sheen, glows are glossy.</summary>
    public static (float Metallic, float Smoothness) ArenaFinishFor(string name, bool emissive)
    {
        if (emissive) return (0.12f, 0.9f);
        if (ContainsAny(name, NaturalGroundWords)) return (0.02f, 0.18f);
        bool built = ContainsAny(name, BuiltWords) || name.Contains("Pad", StringComparison.Ordinal);
        return built ? (0.52f, 0.46f) : (0.22f, 0.3f);
    }

    /// <summary>Builds the backdrop, then the ground and everything on it.</summary>
    public void Build()
    {
        BuildWorldBackdrop();
        CreateGround();
    }

    /// <summary>The sky wall, horizon glow, ridges, hangars and two radars behind the rival's base.</summary>
    private void BuildWorldBackdrop()
    {
        CreateArenaBox("Backdrop_SkyWall", new Vector3(0f, 3.9f, 14.8f), new Vector3(18f, 7.2f, 0.45f), new Color(0.035f, 0.075f, 0.13f));
        CreateArenaBox("Backdrop_HorizonGlow", new Vector3(0f, 1.15f, 14.28f), new Vector3(16f, 0.16f, 0.08f), new Color(1f, 0.3f, 0.035f), true);
        for (int i = 0; i < 7; i++) BuildBackdropRidge(i);
        for (int i = 0; i < 6; i++) BuildBackdropHangar(i);
        BuildBackdropRadar(-5.1f, 12.15f);
        BuildBackdropRadar(5.1f, 12.15f);
    }

    private void BuildBackdropRidge(int i)
    {
        bool even = i % 2 == 0;
        float h = i % 3 * 0.9f + 2.2f;
        float x = 2.8f * i - 8.4f;
        var ridge = CreateArenaSphere("Backdrop_Ridge", new Vector3(x, 0.34f * h, 13.25f + 0.42f * (i % 2)),
            new Vector3(2.35f, 0.72f * h, 1.55f), even ? RidgeDark : RidgeLight);
        ridge.Transform.Rotation = Euler.ToQuaternion(even ? new Vector3(5f, -18f, -6f) : new Vector3(-4f, 16f, 7f));
        CreateArenaSphere("Backdrop_RidgePeak", new Vector3(x + (even ? -0.55f : 0.45f), 0.58f * h, 13.55f),
            new Vector3(1.35f, 0.52f * h, 1.05f), even ? RidgeLight : RidgeDark);
    }

    private void BuildBackdropHangar(int i)
    {
        float x = 2.7f * i - 6.8f;
        float h = i % 3 * 0.65f + 1.8f;
        CreateArenaBox("Backdrop_Hangar", new Vector3(x, 0.5f * h, 11.95f), new Vector3(1.8f, h, 1.35f), new Color(0.11f, 0.14f, 0.16f));
        CreateArenaBox("Backdrop_Window", new Vector3(x, 0.65f * h, 11.25f), new Vector3(0.85f, 0.12f, 0.05f), new Color(1f, 0.39f, 0.055f), true);
    }

    private void BuildBackdropRadar(float x, float z)
    {
        CreateArenaCylinder("Backdrop_Radar_Mast", new Vector3(x, 1.25f, z), new Vector3(0.1f, 1.25f, 0.1f), new Color(0.055f, 0.065f, 0.075f));
        var dish = CreateArenaBox("Backdrop_Radar_Dish", new Vector3(x, 2.55f, z), new Vector3(0.85f, 0.1f, 0.35f), new Color(0.16f, 0.4f, 0.52f), true);
        dish.Transform.Rotation = Euler.ToQuaternion(new Vector3(16f, x < 0f ? -24f : 24f, 0f));
    }

    /// <summary>Terrain, base pads, river, banks, bridges and roads, then the buildings and props along the sides.</summary>
    private void CreateGround()
    {
        CreateArenaBox("Terrain_Base", new Vector3(0f, -0.42f, 0f), new Vector3(2f * BraskArena.HalfWidth, 0.75f, 2f * BraskArena.HalfLength), new Color(0.105f, 0.13f, 0.1f));
        CreateArenaBox("Terrain_Player", new Vector3(0f, -0.04f, -5.75f), new Vector3(14.2f, 0.22f, 10.95f), new Color(0.26f, 0.34f, 0.21f));
        CreateArenaBox("Terrain_Enemy", new Vector3(0f, -0.04f, 5.75f), new Vector3(11.9f, 0.22f, 10.8f), new Color(0.22f, 0.29f, 0.18f));
        BuildBasePad(-8.15f, false);
        BuildBasePad(8.15f, true);
        CreateArenaBox("Central_River", new Vector3(0f, 0.02f, 0f), new Vector3(14.1f, 0.16f, 1.7f), new Color(0.015f, 0.3f, 0.62f), true);
        var bank = new Color(0.29f, 0.27f, 0.2f);
        CreateArenaBox("RiverBank_Player", new Vector3(0f, 0.14f, -1.02f), new Vector3(14.2f, 0.24f, 0.3f), bank);
        CreateArenaBox("RiverBank_Enemy", new Vector3(0f, 0.14f, 1.02f), new Vector3(11.95f, 0.24f, 0.3f), bank);
        BuildBridge(-2.8f);
        BuildBridge(2.8f);
        BuildRoad(-2.8f, -4.15f);
        BuildRoad(2.8f, -4.15f);
        BuildRoad(-2.8f, 4.15f);
        BuildRoad(2.8f, 4.15f);

        BuildCityBlocks();
        BuildSideBarriers();
        BuildRoadLights();
        BuildDecorationCluster(-4.35f, -3.15f, 0);
        BuildDecorationCluster(4.25f, -2.7f, 1);
        BuildDecorationCluster(-4.15f, 3.25f, 2);
        BuildDecorationCluster(4.15f, 3.65f, 3);
        BuildTerrainPlates();
    }

    private void BuildBasePad(float z, bool enemy)
    {
        CreateArenaBox("BasePad", new Vector3(0f, 0.1f, z), new Vector3(9.65f, 0.18f, 3.25f),
            enemy ? new Color(0.19f, 0.18f, 0.17f) : new Color(0.17f, 0.2f, 0.21f));
        CreateArenaBox("BasePadCenter", new Vector3(0f, 0.21f, z), new Vector3(3.7f, 0.08f, 2.35f), new Color(0.095f, 0.11f, 0.12f));
        // The glow strip runs along the pad's river side.
        CreateArenaBox("BasePadGlow", new Vector3(0f, 0.27f, enemy ? z - 1.55f : z + 1.55f), new Vector3(5.8f, 0.05f, 0.08f),
            enemy ? new Color(1f, 0.1f, 0.04f) : new Color(0.04f, 0.5f, 1f), true);
    }

    private void BuildBridge(float x)
    {
        CreateArenaBox("Bridge_Deck", new Vector3(x, 0.28f, 0f), new Vector3(2.35f, 0.3f, 1.72f), new Color(0.18f, 0.21f, 0.23f));
        var rail = new Color(0.075f, 0.09f, 0.11f);
        CreateArenaBox("Bridge_Rail_L", new Vector3(x - 1.05f, 0.62f, 0f), new Vector3(0.14f, 0.56f, 1.78f), rail);
        CreateArenaBox("Bridge_Rail_R", new Vector3(x + 1.05f, 0.62f, 0f), new Vector3(0.14f, 0.56f, 1.78f), rail);
        CreateArenaBox("Bridge_Glow", new Vector3(x, 0.46f, 0f), new Vector3(1.45f, 0.05f, 0.15f), new Color(0.08f, 0.56f, 1f), true);
    }

    private void BuildRoad(float x, float z)
    {
        CreateArenaBox("Road", new Vector3(x, 0.09f, z), new Vector3(1.42f, 0.12f, 7.15f), new Color(0.095f, 0.105f, 0.11f));
        for (int i = -2; i <= 2; i++)
            CreateArenaBox("Road_Mark", new Vector3(x, 0.16f, z + 1.28f * i), new Vector3(0.08f, 0.04f, 0.54f), new Color(0.9f, 0.72f, 0.22f), true);
    }

    private void BuildCityBlocks()
    {
        for (int s = -1; s <= 1; s += 2)
        for (int j = 0; j < 4; j++)
        {
            float z = 4.8f * j - 7.2f;
            BuildCityBlock(6.1f * s, z, (s == 1 ? 4 : 0) + j, z > 0f);
        }
    }

    private void BuildCityBlock(float x, float z, int index, bool enemy)
    {
        if (BraskMilitaryBasePackVisuals.TryBuildServiceBuilding(host, x, z, index, enemy)) return;
        float h = index % 3 * 0.42f + 0.95f;
        CreateArenaBox("ServiceBuilding", new Vector3(x, 0.5f * h, z), new Vector3(1.48f, h, 1.18f),
            enemy ? new Color(0.26f, 0.2f, 0.18f) : new Color(0.18f, 0.23f, 0.25f));
        CreateArenaBox("ServiceRoof", new Vector3(x, h + 0.1f, z), new Vector3(1.62f, 0.15f, 1.3f), new Color(0.065f, 0.08f, 0.09f));
        CreateArenaBox("ServiceDoor", new Vector3(x, 0.46f, z - 0.61f), new Vector3(0.46f, 0.72f, 0.06f), new Color(0.035f, 0.045f, 0.055f));
        CreateArenaBox("ServiceTrim", new Vector3(x, 0.68f * h, z - 0.63f), new Vector3(0.9f, 0.1f, 0.05f),
            enemy ? new Color(0.42f, 0.12f, 0.08f) : new Color(0.06f, 0.3f, 0.48f), true);
        if (index % 2 != 0) return;
        CreateArenaCylinder("RoofVent", new Vector3(x - 0.3f, h + 0.34f, z), new Vector3(0.18f, 0.22f, 0.18f), new Color(0.1f, 0.12f, 0.13f));
        CreateArenaBox("RoofAntenna", new Vector3(x + 0.32f, h + 0.45f, z), new Vector3(0.055f, 0.52f, 0.055f), new Color(0.06f, 0.07f, 0.08f));
    }

    private void BuildSideBarriers()
    {
        for (int s = -1; s <= 1; s += 2)
        for (int j = 0; j < 8; j++)
            CreateArenaBox("SideBarrier", new Vector3(6.9f * s, 0.27f, 2.7f * j - 9.4f), new Vector3(0.32f, 0.4f, 1.4f), new Color(0.37f, 0.31f, 0.2f));
    }

    private void BuildRoadLights()
    {
        for (int s = -1; s <= 1; s += 2)
        for (int j = -4; j <= 4; j++)
        {
            float z = 2.05f * j;
            if (MathF.Abs(z) < 1.1f) continue;
            float x = 3.52f * s;
            CreateArenaCylinder("Road_Light", new Vector3(x, 0.24f, z), new Vector3(0.055f, 0.25f, 0.055f), new Color(0.06f, 0.08f, 0.09f));
            CreateArenaBox("Road_Light_Glow", new Vector3(x, 0.54f, z), new Vector3(0.11f, 0.065f, 0.11f), new Color(1f, 0.58f, 0.06f), true);
        }
    }

    /// <summary>A tree with a rock for odd variants, a supply crate with a drum for even ones.</summary>
    private void BuildDecorationCluster(float x, float z, int variant)
    {
        if (variant % 2 != 0)
        {
            CreateArenaCylinder("TreeTrunk", new Vector3(x, 0.45f, z), new Vector3(0.14f, 0.46f, 0.14f), new Color(0.24f, 0.16f, 0.08f));
            CreateArenaSphere("TreeCanopy", new Vector3(x, 1.1f, z), new Vector3(0.65f, 0.58f, 0.65f), new Color(0.16f, 0.3f, 0.12f));
            CreateArenaSphere("Rock", new Vector3(x + 0.7f, 0.2f, z - 0.25f), new Vector3(0.48f, 0.3f, 0.44f), new Color(0.26f, 0.27f, 0.24f));
            return;
        }
        CreateArenaBox("SupplyCrate", new Vector3(x, 0.28f, z), new Vector3(0.65f, 0.55f, 0.65f), new Color(0.35f, 0.27f, 0.13f));
        CreateArenaBox("SupplyBand", new Vector3(x, 0.3f, z - 0.34f), new Vector3(0.12f, 0.58f, 0.05f), new Color(0.11f, 0.12f, 0.12f));
        CreateArenaCylinder("SupplyDrum", new Vector3(x + 0.78f, 0.32f, z + 0.12f), new Vector3(0.24f, 0.34f, 0.24f), new Color(0.18f, 0.26f, 0.18f));
    }

    private void BuildTerrainPlates()
    {
        for (int i = 0; i < 4; i++)
            CreateArenaBox("TerrainPlate", new Vector3(0f, 0.085f, 4.65f * i - 7f), new Vector3(9.75f, 0.035f, 3.55f),
                i < 2 ? new Color(0.23f, 0.31f, 0.19f) : new Color(0.205f, 0.27f, 0.17f));
    }

    private SceneObject CreateArenaBox(string name, Vector3 position, Vector3 scale, Color color, bool emissive = false) =>
        CreateArenaPrimitive(PrimitiveShape.Cube, name, position, scale, color, emissive);

    private SceneObject CreateArenaSphere(string name, Vector3 position, Vector3 scale, Color color, bool emissive = false) =>
        CreateArenaPrimitive(PrimitiveShape.Sphere, name, position, scale, color, emissive);

    private SceneObject CreateArenaCylinder(string name, Vector3 position, Vector3 scale, Color color, bool emissive = false) =>
        CreateArenaPrimitive(PrimitiveShape.Cylinder, name, position, scale, color, emissive);

    /// <summary>A top-level part at a world position, unrotated, with a new material finished by its name.</summary>
    private SceneObject CreateArenaPrimitive(PrimitiveShape type, string name, Vector3 position, Vector3 scale, Color color, bool emissive)
    {
        var part = Primitive.Create(host.Scene, type, name);
        part.Transform.Position = position;
        part.Transform.LocalScale = scale;
        part.GetComponent<MeshRenderer>()!.SharedMaterial = ArenaMaterial(name, color, emissive);
        return part;
    }

    /// <summary>A new material for an arena part, finished by the part's name.</summary>
    public static Material ArenaMaterial(string name, Color color, bool emissive)
    {
        var (metallic, smoothness) = ArenaFinishFor(name, emissive);
        return BraskMaterials.Create(color, emissive, ArenaFinish, metallic, smoothness);
    }

    private static bool ContainsAny(string name, string[] words)
    {
        foreach (var word in words)
            if (name.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The battlefield's second layer of set dressing: ground patches and trenches, the fence and watch
/// towers along the edges, a hangar district behind each base, props near the river and a coloured
/// light over each base. Parts are placed in world space under one root and share this class's
/// materials; the root's name keeps the dressing to one copy per scene.
/// </summary>
public static partial class BraskArenaPolish
{
    public const string RootName = "Arena_Polish_ROOT";
    public const string AccentLightName = "ArenaAccentLight";
    public const float AccentIntensity = 2.4f;
    public const float AccentRange = 8f;

    private static readonly BraskMaterialCache Materials = new(new MaterialFinish(null, false, 0.22f, 0.35f, 0.28f, 0.85f, 2.2f));

    private static readonly Color PatchEven = new(0.22f, 0.29f, 0.18f);
    private static readonly Color PatchOdd = new(0.18f, 0.245f, 0.15f);
    private static readonly Color TrenchCutColor = new(0.22f, 0.18f, 0.1f);
    private static readonly Color SandbagColor = new(0.43f, 0.36f, 0.21f);
    private static readonly Color TrenchWallColor = new(0.14f, 0.16f, 0.14f);
    private static readonly Color FenceColor = new(0.09f, 0.11f, 0.12f);
    private static readonly Color TowerSteel = new(0.1f, 0.13f, 0.14f);
    private static readonly Color TowerDeckColor = new(0.22f, 0.24f, 0.22f);
    private static readonly Color TowerCabinColor = new(0.16f, 0.19f, 0.18f);
    private static readonly Color PlayerTowerGlow = new(0.04f, 0.52f, 1f);
    private static readonly Color RivalTowerGlow = new(1f, 0.09f, 0.04f);

    public static void Build(SceneObject? parent)
    {
        var scene = parent?.Scene ?? Scene.Active;
        if (scene == null || scene.FindObject(RootName) != null) return;
        var root = scene.CreateObject(RootName, parent);
        BuildTerrainBreakup(root);
        BuildPerimeter(root);
        BuildBaseDistrict(root, -8.1f, false);
        BuildBaseDistrict(root, 8.1f, true);
        BuildFieldProps(root);
        BuildLights(root);
    }

    public static void BuildTerrainBreakup(SceneObject root)
    {
        for (int i = 0; i <= 4; i++)
        {
            // Row 2 is centred on the river (z = 0): its patches would cover the water from bank to bank.
            if (i == 2) continue;
            for (int j = -1; j <= 1; j++)
            {
                var color = (i + j) % 2 == 0 ? PatchEven : PatchOdd;
                AddBox(root, "GroundPatch", new(4.15f * j, 0.115f, 4.1f * i - 8.2f), new(3.15f, 0.035f, 2.45f), color);
            }
        }
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            for (int i = 0; i <= 4; i++) BuildTrench(root, 5.15f * side, 3.35f * i - 6.8f, side);
        }
    }

    public static void BuildTrench(SceneObject root, float x, float z, float side)
    {
        AddBox(root, "TrenchCut", new(x, 0.13f, z), new(1.25f, 0.1f, 1.45f), TrenchCutColor);
        for (int i = -1; i <= 1; i++)
            AddCapsule(root, "Sandbag", new(x + 0.56f * side, 0.28f, z + 0.43f * i), new(0.22f, 0.18f, 0.34f), SandbagColor, new(90f, 0f, 0f));
        AddBox(root, "TrenchWall", new(x - 0.4f * side, 0.32f, z), new(0.16f, 0.35f, 1.35f), TrenchWallColor);
    }

    public static void BuildPerimeter(SceneObject root)
    {
        foreach (int s in (ReadOnlySpan<int>)[-1, 1])
        {
            for (int j = 0; j <= 8; j++)
            {
                float z = 2.6f * j - 10.4f;
                AddCylinder(root, "FencePost", new(6.55f * s, 0.62f, z), new(0.055f, 0.62f, 0.055f), FenceColor);
                AddBox(root, "FenceRail", new(6.55f * s, 0.78f, z + 1.28f), new(0.06f, 0.06f, 2.48f), FenceColor);
            }
        }
        BuildWatchTower(root, -5.75f, -8.9f, false);
        BuildWatchTower(root, 5.75f, -8.9f, false);
        BuildWatchTower(root, -5.75f, 8.9f, true);
        BuildWatchTower(root, 5.75f, 8.9f, true);
    }

    public static void BuildWatchTower(SceneObject root, float x, float z, bool enemy)
    {
        foreach (int a in (ReadOnlySpan<int>)[-1, 1])
        {
            foreach (int b in (ReadOnlySpan<int>)[-1, 1])
                AddBox(root, "TowerLeg", new(x + 0.34f * a, 0.85f, z + 0.34f * b), new(0.1f, 1.65f, 0.1f), TowerSteel);
        }
        AddBox(root, "TowerDeck", new(x, 1.72f, z), new(1.1f, 0.18f, 1.1f), TowerDeckColor);
        AddBox(root, "TowerCabin", new(x, 2.12f, z), new(0.84f, 0.62f, 0.84f), TowerCabinColor);
        // Both sides' glows face the camera.
        AddBox(root, "TowerGlow", new(x, 2.15f, z - 0.44f), new(0.48f, 0.1f, 0.05f), enemy ? RivalTowerGlow : PlayerTowerGlow, emissive: true);
        AddCylinder(root, "TowerAntenna", new(x, 2.76f, z), new(0.045f, 0.42f, 0.045f), TowerSteel);
    }

    public static void BuildLights(SceneObject root)
    {
        AddBaseLight(root, new(-4.8f, 2.8f, -8.2f), new Color(0.1f, 0.48f, 1f));
        AddBaseLight(root, new(4.8f, 2.8f, 8.2f), new Color(1f, 0.18f, 0.06f));
    }

    public static Light AddBaseLight(SceneObject root, Vector3 position, Color color)
    {
        var holder = new SceneObject(AccentLightName, root);
        holder.Transform.Position = position;
        var light = holder.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = AccentIntensity;
        light.Range = AccentRange;
        light.Shadows = LightShadows.None;
        return light;
    }
}

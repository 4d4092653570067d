using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskArenaPolish
{
    private static readonly Color PlayerDistrictGlow = new(0.04f, 0.52f, 1f);
    private static readonly Color RivalDistrictGlow = new(1f, 0.1f, 0.04f);
    private static readonly Color PlayerHangar = new(0.15f, 0.19f, 0.21f);
    private static readonly Color RivalHangar = new(0.2f, 0.16f, 0.15f);
    private static readonly Color HangarRoofColor = new(0.07f, 0.085f, 0.09f);
    private static readonly Color HangarDoorColor = new(0.035f, 0.045f, 0.05f);
    private static readonly Color PlayerNestBag = new(0.38f, 0.34f, 0.22f);
    private static readonly Color RivalNestBag = new(0.4f, 0.28f, 0.2f);
    private static readonly Color NestShieldColor = new(0.1f, 0.12f, 0.12f);
    private static readonly Color CrateColor = new(0.34f, 0.24f, 0.12f);
    private static readonly Color CrateBandColor = new(0.08f, 0.09f, 0.09f);
    private static readonly Color TankTrapColor = new(0.12f, 0.14f, 0.15f);
    private static readonly Color RockColor = new(0.25f, 0.25f, 0.22f);

    /// <summary>Two hangars, road marks and two sandbag nests on the river side of a base at <paramref name="z"/>.</summary>
    public static void BuildBaseDistrict(SceneObject root, float z, bool enemy)
    {
        float d = enemy ? -1f : 1f;
        var glow = enemy ? RivalDistrictGlow : PlayerDistrictGlow;
        foreach (float x in (ReadOnlySpan<float>)[-4.55f, 4.55f])
        {
            AddBox(root, "HangarBody", new(x, 0.72f, z), new(2.15f, 1.28f, 2.25f), enemy ? RivalHangar : PlayerHangar);
            AddBox(root, "HangarRoof", new(x, 1.46f, z), new(2.32f, 0.16f, 2.42f), HangarRoofColor);
            AddBox(root, "HangarDoor", new(x, 0.65f, z + 1.15f * d), new(1.35f, 0.92f, 0.08f), HangarDoorColor);
            AddBox(root, "HangarGlow", new(x, 1.16f, z + 1.2f * d), new(1.45f, 0.1f, 0.05f), glow, emissive: true);
        }
        for (int j = -2; j <= 2; j++)
            AddBox(root, "BaseRoadMark", new(1.05f * j, 0.32f, z + 1.4f * d), new(0.46f, 0.035f, 0.09f), glow, emissive: true);
        BuildSandbagNest(root, -3.8f, z + 2f * d, enemy);
        BuildSandbagNest(root, 3.8f, z + 2f * d, enemy);
    }

    public static void BuildSandbagNest(SceneObject root, float x, float z, bool enemy)
    {
        var bag = enemy ? RivalNestBag : PlayerNestBag;
        for (int i = -2; i <= 2; i++)
            AddCapsule(root, "SandbagNest", new(x + 0.3f * i, 0.3f, z), new(0.18f, 0.15f, 0.3f), bag, new(90f, 0f, 0f));
        AddBox(root, "NestShield", new(x, 0.52f, z + 0.16f), new(1.45f, 0.28f, 0.12f), NestShieldColor);
    }

    public static void BuildFieldProps(SceneObject root)
    {
        BuildCrateStack(root, -4.2f, -1.85f);
        BuildCrateStack(root, 4.35f, 2.15f);
        BuildAntiTank(root, -4f, 2.05f);
        BuildAntiTank(root, 4.1f, -2.15f);
        BuildRockGroup(root, -5.4f, -4.4f);
        BuildRockGroup(root, 5.25f, 4.55f);
    }

    public static void BuildCrateStack(SceneObject root, float x, float z)
    {
        AddBox(root, "SupplyCrate", new(x, 0.32f, z), new(0.7f, 0.62f, 0.7f), CrateColor);
        AddBox(root, "SupplyCrate", new(x + 0.48f, 0.28f, z + 0.2f), new(0.55f, 0.54f, 0.55f), CrateColor);
        AddBox(root, "SupplyCrateBand", new(x, 0.34f, z - 0.36f), new(0.12f, 0.66f, 0.05f), CrateBandColor);
    }

    public static void BuildAntiTank(SceneObject root, float x, float z)
    {
        var position = new Vector3(x, 0.42f, z);
        var scale = new Vector3(0.16f, 0.92f, 0.16f);
        AddBox(root, "TankTrapA", position, scale, TankTrapColor, rotation: new(0f, 0f, 45f));
        AddBox(root, "TankTrapB", position, scale, TankTrapColor, rotation: new(45f, 0f, 0f));
        AddBox(root, "TankTrapC", position, scale, TankTrapColor, rotation: new(0f, 45f, 0f));
    }

    public static void BuildRockGroup(SceneObject root, float x, float z)
    {
        AddSphere(root, "Rock", new(x, 0.28f, z), new(0.62f, 0.42f, 0.52f), RockColor, rotation: new(0f, 22f, 8f));
        AddSphere(root, "Rock", new(x + 0.48f, 0.2f, z + 0.32f), new(0.42f, 0.3f, 0.36f), RockColor, rotation: new(10f, -18f, 0f));
        AddSphere(root, "Rock", new(x - 0.38f, 0.16f, z + 0.24f), new(0.32f, 0.24f, 0.3f), RockColor);
    }

    public static SceneObject AddBox(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive = false, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Cube, parent, name, position, scale, color, emissive, rotation);

    public static SceneObject AddSphere(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive = false, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Sphere, parent, name, position, scale, color, emissive, rotation);

    public static SceneObject AddCylinder(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Cylinder, parent, name, position, scale, color, emissive, rotation);

    public static SceneObject AddCapsule(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Capsule, parent, name, position, scale, color, false, rotation);

    /// <summary>A part attached under <paramref name="parent"/> at a world position and rotation, casting and receiving shadows.</summary>
    public static SceneObject AddPrimitive(PrimitiveShape shape, SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive, Vector3? rotation)
    {
        var part = BraskPrimitives.PlaceInWorld(shape, parent, name, position, scale, MaterialFor(color, emissive), rotation);
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = true;
        renderer.ReceiveShadows = true;
        return part;
    }

    public static Material MaterialFor(Color color, bool emissive) => Materials.Get(color, emissive);
}

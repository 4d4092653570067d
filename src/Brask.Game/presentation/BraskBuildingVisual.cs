using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The model of a command center or a defense tower, made of primitive parts in the building's own
/// frame; it is built when the building takes the field.
/// </summary>
public sealed class BraskBuildingVisual : Component
{
    /// <summary>The building models' shared materials: brushed metal, glowing trim.</summary>
    public static readonly BraskMaterialCache Materials = new(new MaterialFinish("BraskBuilding_", true, 0.76f, 0.76f, 0.58f, 0.58f, 2.3f));

    private static readonly Color LocalGlow = new(0.05f, 0.55f, 1.0f);
    private static readonly Color RemoteGlow = new(1.0f, 0.08f, 0.05f);
    private static readonly Color DarkSteel = new(0.065f, 0.085f, 0.1f);
    private static readonly Color BunkerGrey = new(0.18f, 0.23f, 0.24f);
    private static readonly Color UpperGrey = new(0.23f, 0.29f, 0.28f);
    private static readonly Color TowerGrey = new(0.2f, 0.26f, 0.25f);

    private BraskBuilding? building;

    /// <summary>The building this model shows, on the same object.</summary>
    private BraskBuilding Building => building ??= GetComponent<BraskBuilding>()!;

    /// <summary>
    /// Replaces the building's model parts (the health bar's root stays) and hides the building's
    /// own shape. Both sides' models face +z.
    /// </summary>
    public void BuildVisual()
    {
        var bar = GetComponent<BraskWorldHealthBar>()?.barRoot;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var part = Transform.GetChild(i).SceneObject;
            if (part != bar) part.Destroy();
        }
        if (GetComponent<MeshRenderer>() is { } ownShape) ownShape.Enabled = false;
        if (BraskMilitaryBasePackVisuals.TryBuildStructure(SceneObject, Building.isCommandCenter, Building.team)) return;
        if (Building.isCommandCenter) BuildCommandCenter();
        else BuildDefenseTower();
    }

    public void BuildCommandCenter()
    {
        var glow = TeamGlow();
        AddBox("Foundation", new(0f, 0.16f, 0f), new(3.35f, 0.3f, 2.55f), DarkSteel);
        AddBox("LowerBunker", new(0f, 0.52f, 0f), new(2.95f, 0.55f, 2.18f), BunkerGrey);
        AddBox("UpperBunker", new(0f, 1.04f, -0.05f), new(2.18f, 0.55f, 1.55f), UpperGrey);
        AddBox("CommandCore", new(0f, 1.5f, -0.03f), new(1.32f, 0.42f, 1.05f), DarkSteel);
        AddBox("FrontDoor", new(0f, 0.64f, 1.12f), new(0.62f, 0.72f, 0.08f), DarkSteel);
        AddBox("FrontGlow", new(0f, 1.1f, 0.82f), new(1.25f, 0.09f, 0.06f), glow, true);
        for (int s = -1; s <= 1; s += 2)
        {
            AddBox("SideArmor", new(1.53f * s, 0.72f, 0f), new(0.28f, 0.86f, 1.62f), DarkSteel);
            AddBox("SideGlow", new(1.7f * s, 0.74f, 0.26f), new(0.06f, 0.52f, 0.52f), glow, true);
            AddCylinder("DefensePod", new(1.48f * s, 1.3f, 0.08f), new(0.24f, 0.22f, 0.24f), BunkerGrey);
            AddBox("DefenseGun", new(1.48f * s, 1.31f, 0.66f), new(0.1f, 0.1f, 0.62f), DarkSteel);
        }
        AddCylinder("RadarMast", new(0f, 1.96f, -0.1f), new(0.09f, 0.36f, 0.09f), DarkSteel);
        AddBox("RadarDish", new(0f, 2.22f, -0.08f), new(0.72f, 0.08f, 0.3f), glow, true, new Vector3(18f, 22f, 0f));
        AddCylinder("RoofPad", new(0f, 1.8f, -0.02f), new(0.72f, 0.05f, 0.72f), DarkSteel);
        AddBox("RoofMarkA", new(0f, 1.87f, -0.02f), new(0.76f, 0.035f, 0.1f), glow, true, new Vector3(0f, 45f, 0f));
        AddBox("RoofMarkB", new(0f, 1.87f, -0.02f), new(0.76f, 0.035f, 0.1f), glow, true, new Vector3(0f, -45f, 0f));
        for (int a = -1; a <= 1; a += 2)
        {
            for (int b = -1; b <= 1; b += 2)
                AddBox("CornerPylon", new(1.34f * a, 1.15f, 0.92f * b), new(0.22f, 1.15f, 0.22f), DarkSteel);
        }
    }

    public void BuildDefenseTower()
    {
        var glow = TeamGlow();
        AddCylinder("TowerFoundation", new(0f, 0.16f, 0f), new(0.92f, 0.16f, 0.92f), DarkSteel);
        AddCylinder("TowerBody", new(0f, 0.7f, 0f), new(0.72f, 0.58f, 0.72f), TowerGrey);
        AddBox("ArmorRing", new(0f, 1.14f, 0f), new(1.18f, 0.18f, 1.18f), DarkSteel);
        AddCylinder("Turret", new(0f, 1.43f, 0f), new(0.52f, 0.24f, 0.52f), TowerGrey);
        AddBox("CannonL", new(-0.14f, 1.47f, 0.76f), new(0.1f, 0.1f, 0.92f), DarkSteel);
        AddBox("CannonR", new(0.14f, 1.47f, 0.76f), new(0.1f, 0.1f, 0.92f), DarkSteel);
        AddBox("CannonBrace", new(0f, 1.44f, 0.26f), new(0.48f, 0.16f, 0.42f), DarkSteel);
        AddBox("Optic", new(0.3f, 1.61f, 0.14f), new(0.16f, 0.14f, 0.18f), glow, true);
        AddBox("TowerGlow", new(0f, 0.92f, 0.7f), new(0.7f, 0.1f, 0.06f), glow, true);
        for (int s = -1; s <= 1; s += 2)
        {
            AddBox("SidePlate", new(0.72f * s, 0.72f, 0f), new(0.12f, 0.54f, 0.82f), DarkSteel);
            AddBox("FootBrace", new(0.62f * s, 0.3f, 0f), new(0.18f, 0.42f, 1.2f), TowerGrey, false, new Vector3(0f, 0f, 11f * s));
        }
    }

    /// <summary>The always-emissive trim colour of this building's side.</summary>
    public Color TeamGlow() => Building.team == TeamId.Local ? LocalGlow : RemoteGlow;

    public SceneObject AddBox(string name, Vector3 pos, Vector3 scale, Color color, bool emissive = false, Vector3? rotation = null) =>
        AddPrimitive(PrimitiveShape.Cube, name, pos, scale, color, emissive, rotation);

    public SceneObject AddCylinder(string name, Vector3 pos, Vector3 scale, Color color, Vector3? rotation = null, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Cylinder, name, pos, scale, color, emissive, rotation);

    /// <summary>A part in the building's own frame, with the shared material of its colour.</summary>
    public SceneObject AddPrimitive(PrimitiveShape type, string name, Vector3 pos, Vector3 scale, Color color, bool emissive, Vector3? rotation) =>
        BraskPrimitives.Place(type, SceneObject, name, pos, scale, MaterialFor(color, emissive), rotation);

    public static Material MaterialFor(Color color, bool emissive) => Materials.Get(color, emissive);
}

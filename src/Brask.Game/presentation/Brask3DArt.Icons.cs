using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class Brask3DArt
{
    private static readonly Color Gold = new(1f, 0.58f, 0.05f);
    private static readonly Color Steel = new(0.6f, 0.64f, 0.68f);

    /// <summary>Places the model of an icon key (lower case) under root; an unknown key gives the default sphere.</summary>
    internal static void BuildIcon(SceneObject root, string key)
    {
        switch (key)
        {
            case "profile":
                AddSphere(root, "Helmet", new(0f, 0.25f, 0f), new(1f, 0.85f, 0.9f), new(0.18f, 0.22f, 0.21f));
                AddBox(root, "Visor", new(0f, 0.2f, -0.48f), new(0.75f, 0.22f, 0.08f), new(1f, 0.48f, 0.04f), emissive: true);
                break;
            case "history":
                AddBox(root, "Board", Vector3.Zero, new(1.05f, 1.35f, 0.16f), new(0.12f, 0.2f, 0.28f));
                AddBox(root, "Clip", new(0f, 0.72f, -0.1f), new(0.52f, 0.2f, 0.12f), new(1f, 0.65f, 0.05f), emissive: true);
                for (int i = 0; i < 3; i++)
                    AddBox(root, "Line", new(0.12f, 0.3f - 0.38f * i, -0.11f), new(0.62f, 0.08f, 0.05f), new(0.2f, 0.7f, 1f), emissive: true);
                break;
            case "gem":
                var gem = AddBox(root, "Gem", Vector3.Zero, new(1.05f, 1.05f, 1.05f), new(0.02f, 0.72f, 1f), new(32f, 45f, 18f), true);
                gem.Transform.LocalScale = new Vector3(0.72f, 1.12f, 0.72f);
                break;
            case "back":
                AddBox(root, "ArrowStem", new(0.15f, 0f, 0f), new(0.85f, 0.24f, 0.22f), new(0.08f, 0.48f, 1f), emissive: true);
                AddBox(root, "ArrowHead", new(-0.48f, 0f, 0f), new(0.55f, 0.3f, 0.22f), new(0.14f, 0.62f, 1f), new(0f, 0f, 45f), true);
                break;
            case "account" or "settings":
                BuildGear(root);
                break;
            case "chest" or "collect":
                AddBox(root, "Crate", Vector3.Zero, new(1.2f, 0.88f, 0.78f), new(0.22f, 0.3f, 0.16f));
                AddBox(root, "BandA", new(-0.36f, 0f, -0.43f), new(0.14f, 0.92f, 0.08f), Steel);
                AddBox(root, "BandB", new(0.36f, 0f, -0.43f), new(0.14f, 0.92f, 0.08f), Steel);
                AddBox(root, "CrateGlow", new(0f, 0f, -0.45f), new(0.34f, 0.28f, 0.06f), new(1f, 0.55f, 0.04f), emissive: true);
                break;
            case "brand":
                BuildBrand(root);
                break;
            case "battle":
                AddMissile(root, new(-0.25f, 0f, 0f), new(0f, 0f, -42f));
                AddMissile(root, new(0.25f, 0f, 0f), new(0f, 0f, 42f));
                break;
            case "deck":
                for (int n = 0; n < 3; n++)
                {
                    var colour = n < 2 ? new Color(0.08f, 0.15f, 0.24f) : new Color(0.05f, 0.45f, 1f);
                    AddBox(root, "Card" + n, new(0.28f * n - 0.28f, 0.08f * n, 0f), new(0.74f, 1.05f, 0.1f), colour, new(0f, 15f * n - 15f, 8f * n - 8f), n == 2);
                }
                break;
            case "coin":
                AddCylinder(root, "Coin", Vector3.Zero, new(0.85f, 0.18f, 0.85f), Gold, new(72f, 15f, 0f), true);
                AddCylinder(root, "CoinInner", new(0f, 0.02f, -0.05f), new(0.55f, 0.19f, 0.55f), new(1f, 0.82f, 0.18f), new(72f, 15f, 0f), true);
                break;
            case "upgrade":
                AddBox(root, "ArrowStem", new(0f, -0.25f, 0f), new(0.3f, 0.85f, 0.22f), new(0.12f, 0.95f, 0.18f), emissive: true);
                AddBox(root, "ArrowHead", new(0f, 0.45f, 0f), new(0.75f, 0.35f, 0.22f), new(0.2f, 1f, 0.24f), new(0f, 0f, 45f), true);
                break;
            case "trophy" or "ranking":
                AddCylinder(root, "Cup", new(0f, 0.4f, 0f), new(0.72f, 0.58f, 0.72f), new(1f, 0.62f, 0.06f), Vector3.Zero, true);
                AddCylinder(root, "Stem", new(0f, -0.3f, 0f), new(0.18f, 0.4f, 0.18f), new(1f, 0.55f, 0.04f));
                AddCylinder(root, "Base", new(0f, -0.68f, 0f), new(0.55f, 0.16f, 0.55f), new(0.25f, 0.2f, 0.08f));
                break;
            case "energy" or "fuel":
                AddBox(root, "FuelCan", new(0f, 0.18f, 0f), new(1.15f, 1.35f, 0.42f), new(0.88f, 0.05f, 0.04f), new(0f, -12f, 0f), true);
                AddBox(root, "FuelHandle", new(0f, 1f, 0f), new(0.58f, 0.18f, 0.3f), new(0.25f, 0.03f, 0.03f));
                AddBox(root, "FuelMarkA", new(0f, 0.2f, -0.24f), new(0.7f, 0.12f, 0.05f), new(1f, 0.72f, 0.08f), new(0f, 0f, 35f), true);
                AddBox(root, "FuelMarkB", new(0f, 0.2f, -0.25f), new(0.7f, 0.12f, 0.05f), new(1f, 0.72f, 0.08f), new(0f, 0f, -35f), true);
                break;
            case "practice":
                BraskUnitVisuals.Build(root, UnitKind.Tank);
                root.Transform.LocalScale = new Vector3(0.72f);
                break;
            default:
                AddSphere(root, "Default", Vector3.Zero, Vector3.One, new(0.1f, 0.55f, 1f), true);
                break;
        }
    }

    private static void BuildGear(SceneObject root)
    {
        AddCylinder(root, "GearCore", Vector3.Zero, new(0.65f, 0.3f, 0.65f), new(0.55f, 0.6f, 0.68f), new(90f, 0f, 0f));
        for (int i = 0; i < 8; i++)
        {
            float angle = 45f * i * MathF.PI / 180f;
            AddBox(root, "GearTooth", new(0.84f * MathF.Cos(angle), 0.84f * MathF.Sin(angle), 0f), new(0.28f, 0.28f, 0.3f),
                new(0.62f, 0.66f, 0.72f), new(0f, 0f, -45f * i));
        }
        AddCylinder(root, "GearGold", new(0f, 0f, -0.18f), new(0.24f, 0.32f, 0.24f), new(1f, 0.6f, 0.04f), new(90f, 0f, 0f), true);
    }

    private static void BuildBrand(SceneObject root)
    {
        AddBox(root, "ShieldBack", new(0f, 0.12f, 0.2f), new(1.78f, 1.88f, 0.3f), new(0.025f, 0.14f, 0.3f), new(0f, 0f, 45f));
        AddBox(root, "ShieldFace", new(0f, 0.12f, -0.02f), new(1.48f, 1.58f, 0.2f), new(0.045f, 0.38f, 0.82f), new(0f, 0f, 45f), true);
        AddCylinder(root, "BrandRing", new(0f, 0.12f, -0.28f), new(0.72f, 0.16f, 0.72f), new(1f, 0.58f, 0.05f), new(90f, 0f, 0f), true);
        AddCylinder(root, "BrandCore", new(0f, 0.12f, -0.45f), new(0.5f, 0.18f, 0.5f), new(0.04f, 0.66f, 1f), new(90f, 0f, 0f), true);
        AddMissile(root, new(-0.34f, -0.02f, -0.55f), new(0f, 0f, -42f));
        AddMissile(root, new(0.34f, -0.02f, -0.55f), new(0f, 0f, 42f));
        var star = new Color(1f, 0.82f, 0.14f);
        AddBox(root, "BrandStarV", new(0f, 0.12f, -0.78f), new(0.16f, 0.62f, 0.08f), star, emissive: true);
        AddBox(root, "BrandStarH", new(0f, 0.12f, -0.79f), new(0.62f, 0.16f, 0.08f), star, emissive: true);
        AddBox(root, "BrandBar", new(0f, -1f, -0.18f), new(1.92f, 0.18f, 0.16f), new(1f, 0.58f, 0.04f), emissive: true);
    }

    /// <summary>A dark missile body with a glowing red tip at the end of its long axis.</summary>
    internal static void AddMissile(SceneObject parent, Vector3 position, Vector3 rotation)
    {
        AddCylinder(parent, "Missile", position, new(0.12f, 0.78f, 0.12f), new(0.12f, 0.14f, 0.16f), rotation);
        var tip = position + Vector3.Transform(new Vector3(0f, 0.88f, 0f), Euler.ToQuaternion(rotation));
        AddSphere(parent, "Tip", tip, new(0.17f, 0.22f, 0.17f), new(1f, 0.08f, 0.03f), true);
    }

    internal static SceneObject AddBox(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Cube, parent, name, position, scale, color, rotation, emissive);

    internal static SceneObject AddSphere(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Sphere, parent, name, position, scale, color, null, emissive);

    internal static SceneObject AddCylinder(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation = null, bool emissive = false) =>
        AddPrimitive(PrimitiveShape.Cylinder, parent, name, position, scale, color, rotation, emissive);

    internal static SceneObject AddPrimitive(PrimitiveShape shape, SceneObject parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? rotation, bool emissive) =>
        BraskPrimitives.Place(shape, parent, name, position, scale, BraskMaterials.Create(color, emissive, Finish), rotation);
}

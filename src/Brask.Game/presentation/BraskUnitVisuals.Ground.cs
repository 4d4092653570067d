using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskUnitVisuals
{
    private const float SniperRifleLength = 1.65f;
    private const float AssaultRifleLength = 1.05f;

    private static readonly Color CamoGreen = new(0.18f, 0.30f, 0.12f, 1f);
    private static readonly string[] CamoNames = ["Camo_0", "Camo_1", "Camo_2", "Camo_3", "Camo_4"];

    public static void BuildSoldier(SceneObject parent, bool sniper)
    {
        float rifle = sniper ? SniperRifleLength : AssaultRifleLength;
        AddCapsule(parent, "Torso", new(0f, 0.95f, 0f), new(0.44f, 0.48f, 0.32f), Sand);
        AddSphere(parent, "Head", new(0f, 1.62f, 0.02f), new(0.42f, 0.38f, 0.42f), Gunmetal);
        AddBox(parent, "HelmetBrim", new(0f, 1.77f, 0.05f), new(0.52f, 0.08f, 0.46f), OliveDark);
        AddBox(parent, "Visor", new(0f, 1.63f, 0.22f), new(0.34f, 0.12f, 0.06f), GlassBlue, emissive: true);
        AddBox(parent, "ShoulderL", new(-0.42f, 1.3f, 0.02f), new(0.22f, 0.16f, 0.34f), Olive);
        AddBox(parent, "ShoulderR", new(0.42f, 1.3f, 0.02f), new(0.22f, 0.16f, 0.34f), Olive);
        AddBox(parent, "ChestPlate", new(0f, 1.12f, 0.22f), new(0.56f, 0.45f, 0.1f), OliveDark);
        AddBox(parent, "Backpack", new(0f, 1.08f, -0.26f), new(0.45f, 0.52f, 0.2f), Olive);
        AddCapsule(parent, "LeftLeg", new(-0.18f, 0.32f, 0f), new(0.2f, 0.38f, 0.2f), OliveDark);
        AddCapsule(parent, "RightLeg", new(0.18f, 0.32f, 0f), new(0.2f, 0.38f, 0.2f), OliveDark);
        AddBox(parent, "BootL", new(-0.18f, 0.06f, 0.1f), new(0.25f, 0.14f, 0.42f), Rubber);
        AddBox(parent, "BootR", new(0.18f, 0.06f, 0.1f), new(0.25f, 0.14f, 0.42f), Rubber);
        AddCapsule(parent, "LeftArm", new(-0.43f, 1.05f, 0.12f), new(0.14f, 0.36f, 0.14f), Sand, new(0f, 0f, -20f));
        AddCapsule(parent, "RightArm", new(0.42f, 1.05f, 0.12f), new(0.14f, 0.36f, 0.14f), Sand, new(0f, 0f, 20f));
        AddBox(parent, sniper ? "SniperRifle" : "AssaultRifle", new(0.18f, 1.05f, 0.46f), new(0.12f, 0.12f, rifle), Gunmetal,
            rotation: new(-7f, 0f, -10f));
        AddCylinder(parent, "Barrel", new(0.18f, 1.05f, 0.46f + 0.58f * rifle), new(0.045f, 0.28f, 0.045f), Gunmetal, new(90f, 0f, 0f));
        if (sniper)
        {
            AddCylinder(parent, "Scope", new(0.17f, 1.19f, 0.42f), new(0.07f, 0.22f, 0.07f), GlassBlue, new(90f, 0f, 0f), emissive: true);
            for (int i = 0; i < 5; i++)
                AddSphere(parent, CamoNames[i], new(0.14f * i - 0.28f, 1.42f, -0.12f), new(0.18f, 0.18f, 0.18f), CamoGreen);
        }
        AddBox(parent, "TeamGlow", new(0f, 0.06f, 0f), new(0.72f, 0.04f, 0.72f), GlassBlue, emissive: true);
    }

    public static void BuildTank(SceneObject parent)
    {
        AddTrack(parent, -0.68f);
        AddTrack(parent, 0.68f);
        AddBox(parent, "LowerHull", new(0f, 0.48f, 0f), new(1.55f, 0.42f, 2.05f), OliveDark);
        AddBox(parent, "UpperHull", new(0f, 0.78f, 0.05f), new(1.28f, 0.34f, 1.58f), Olive);
        AddBox(parent, "Glacis", new(0f, 0.83f, 0.82f), new(1.1f, 0.25f, 0.5f), Sand, rotation: new(-18f, 0f, 0f));
        AddCylinder(parent, "Turret", new(0f, 1.14f, 0.02f), new(0.62f, 0.3f, 0.62f), Olive);
        AddBox(parent, "TurretTop", new(0f, 1.37f, 0.04f), new(0.7f, 0.16f, 0.72f), OliveDark);
        AddBox(parent, "TrackGuardL", new(-0.73f, 0.62f, 0f), new(0.18f, 0.14f, 2.12f), Sand);
        AddBox(parent, "TrackGuardR", new(0.73f, 0.62f, 0f), new(0.18f, 0.14f, 2.12f), Sand);
        AddCylinder(parent, "Antenna", new(-0.34f, 1.78f, -0.24f), new(0.025f, 0.42f, 0.025f), Gunmetal);
        AddCylinder(parent, "MainGun", new(0f, 1.25f, 1.2f), new(0.11f, 1.2f, 0.11f), Gunmetal, new(90f, 0f, 0f));
        AddCylinder(parent, "Muzzle", new(0f, 1.25f, 2.42f), new(0.16f, 0.2f, 0.16f), Gunmetal, new(90f, 0f, 0f));
        AddBox(parent, "Optic", new(0.36f, 1.48f, 0.15f), new(0.14f, 0.14f, 0.16f), GlassBlue, emissive: true);
        AddBox(parent, "FrontGlow", new(0f, 0.72f, 1.08f), new(0.85f, 0.1f, 0.06f), GlassBlue, emissive: true);
    }

    /// <summary>One track of the tank at side <paramref name="x"/>: the belt and five road wheels front to back.</summary>
    public static void AddTrack(SceneObject parent, float x)
    {
        AddBox(parent, x < 0f ? "TrackL" : "TrackR", new(x, 0.3f, 0f), new(0.42f, 0.44f, 2.25f), Rubber);
        for (int i = -2; i <= 2; i++)
            AddCylinder(parent, "RoadWheel", new(x, 0.3f, 0.43f * i), new(0.24f, 0.13f, 0.24f), Gunmetal, new(0f, 0f, 90f));
    }

    public static void BuildArmoredVehicle(SceneObject parent)
    {
        AddBox(parent, "Hull", new(0f, 0.65f, 0f), new(1.45f, 0.72f, 2.05f), Olive);
        AddBox(parent, "Nose", new(0f, 0.7f, 0.92f), new(1.2f, 0.55f, 0.48f), Sand, rotation: new(-12f, 0f, 0f));
        AddBox(parent, "Roof", new(0f, 1.1f, -0.12f), new(1.12f, 0.16f, 1.28f), OliveDark);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int j = -1; j <= 2; j++)
                AddCylinder(parent, "Wheel", new(0.8f * side, 0.3f, 0.48f * j - 0.65f), new(0.28f, 0.15f, 0.28f), Rubber, new(0f, 0f, 90f));
        }
        AddCylinder(parent, "Turret", new(0f, 1.34f, 0.1f), new(0.36f, 0.2f, 0.36f), OliveDark);
        AddCylinder(parent, "AutoCannon", new(0f, 1.37f, 0.72f), new(0.055f, 0.62f, 0.055f), Gunmetal, new(90f, 0f, 0f));
        AddBox(parent, "FrontGlow", new(0f, 0.72f, 1.06f), new(0.7f, 0.08f, 0.05f), GlassBlue, emissive: true);
    }

    /// <summary>The armored vehicle with a two-missile launcher and a radar on its roof.</summary>
    public static void BuildAirDefense(SceneObject parent)
    {
        BuildArmoredVehicle(parent);
        AddBox(parent, "LauncherBase", new(0f, 1.55f, -0.08f), new(0.78f, 0.2f, 0.74f), Gunmetal);
        var tilt = new Vector3(-28f, 0f, 0f);
        AddMissile(parent, new(-0.3f, 1.92f, 0.02f), 0.95f, tilt);
        AddMissile(parent, new(0.3f, 1.92f, 0.02f), 0.95f, tilt);
        AddBox(parent, "RadarPost", new(0.62f, 1.78f, -0.35f), new(0.12f, 0.5f, 0.12f), Gunmetal);
        AddBox(parent, "RadarDish", new(0.62f, 2.06f, -0.35f), new(0.58f, 0.08f, 0.28f), GlassBlue, true, new(18f, 20f, 0f));
    }

    /// <summary>The model of the missile strike: a wheeled launcher with a tilted rack of two missiles.</summary>
    public static void BuildMissileBattery(SceneObject parent)
    {
        AddBox(parent, "LauncherBody", new(0f, 0.55f, 0f), new(1.25f, 0.75f, 1.75f), OliveDark);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 0.72f * side;
            AddCylinder(parent, "WheelFront", new(x, 0.3f, 0.58f), new(0.26f, 0.14f, 0.26f), Rubber, new(0f, 0f, 90f));
            AddCylinder(parent, "WheelRear", new(x, 0.3f, -0.58f), new(0.26f, 0.14f, 0.26f), Rubber, new(0f, 0f, 90f));
        }
        AddBox(parent, "Rack", new(0f, 1.15f, -0.1f), new(0.9f, 0.2f, 1.05f), Gunmetal, rotation: new(-24f, 0f, 0f));
        var tilt = new Vector3(-28f, 0f, 0f);
        AddMissile(parent, new(-0.25f, 1.5f, 0.1f), 1.05f, tilt);
        AddMissile(parent, new(0.25f, 1.5f, 0.1f), 1.05f, tilt);
    }

    /// <summary>A missile body along its rotated y axis and a glowing red tip just past its upper end.</summary>
    public static void AddMissile(SceneObject parent, Vector3 position, float length, Vector3 rotation)
    {
        AddCylinder(parent, "MissileBody", position, new(0.1f, 0.5f * length, 0.1f), Gunmetal, rotation);
        var tip = position + Vector3.Transform(new Vector3(0f, 0.58f * length, 0f), Euler.ToQuaternion(rotation));
        AddSphere(parent, "MissileTip", tip, new(0.15f, 0.2f, 0.15f), MissileRed, emissive: true);
    }
}

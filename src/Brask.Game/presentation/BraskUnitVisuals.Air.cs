using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskUnitVisuals
{
    private static readonly Vector3[] DroneMotors =
    [
        new(-0.62f, 1f, -0.62f), new(0.62f, 1f, -0.62f), new(-0.62f, 1f, 0.62f), new(0.62f, 1f, 0.62f),
    ];

    public static void BuildHelicopter(SceneObject parent)
    {
        AddCapsule(parent, "Fuselage", new(0f, 1.15f, 0.15f), new(0.62f, 0.52f, 1.02f), Olive, new(90f, 0f, 0f));
        AddSphere(parent, "Cockpit", new(0f, 1.18f, 0.82f), new(0.7f, 0.55f, 0.72f), GlassBlue, emissive: true);
        AddBox(parent, "TailBoom", new(0f, 1.2f, -1.1f), new(0.22f, 0.24f, 1.55f), OliveDark);
        AddBox(parent, "TailFin", new(0f, 1.62f, -1.78f), new(0.08f, 0.72f, 0.42f), Olive);
        AddBox(parent, "RotorA", new(0f, 1.86f, 0f), new(3.35f, 0.05f, 0.16f), Gunmetal);
        AddBox(parent, "RotorB", new(0f, 1.86f, 0f), new(0.16f, 0.05f, 3.35f), Gunmetal);
        for (int side = -1; side <= 1; side += 2)
        {
            AddBox(parent, "Wing", new(0.72f * side, 1.02f, 0f), new(0.8f, 0.1f, 0.34f), OliveDark);
            AddCylinder(parent, "RocketPod", new(1.05f * side, 0.95f, 0.2f), new(0.16f, 0.42f, 0.16f), Gunmetal, new(90f, 0f, 0f));
            AddBox(parent, "Skid", new(0.5f * side, 0.46f, 0.06f), new(0.08f, 0.08f, 1.55f), Rubber);
            AddBox(parent, "SkidBrace", new(0.5f * side, 0.7f, 0.02f), new(0.07f, 0.46f, 0.07f), Rubber);
        }
        AddBox(parent, "TailRotorA", new(0.05f, 1.42f, -1.88f), new(0.06f, 0.72f, 0.08f), Gunmetal);
        AddBox(parent, "TailRotorB", new(0.05f, 1.42f, -1.88f), new(0.06f, 0.72f, 0.08f), Gunmetal, rotation: new(0f, 0f, 90f));
    }

    /// <summary>A quad-rotor: the body floats at y = 1 with a camera under its nose and four arms on the diagonals.</summary>
    public static void BuildDrone(SceneObject parent)
    {
        AddSphere(parent, "Core", new(0f, 1f, 0f), new(0.52f, 0.3f, 0.52f), Gunmetal);
        AddSphere(parent, "Camera", new(0f, 0.83f, 0.24f), new(0.22f, 0.22f, 0.22f), GlassBlue, emissive: true);
        for (int k = 0; k < DroneMotors.Length; k++)
        {
            var motor = DroneMotors[k];
            AddBox(parent, "Arm", new(0.55f * motor.X, 0.55f * motor.Y + 0.45f, 0.55f * motor.Z), new(0.12f, 0.08f, 0.82f), OliveDark,
                rotation: new(0f, k % 2 == 0 ? -45f : 45f, 0f));
            AddCylinder(parent, "Motor", motor, new(0.13f, 0.09f, 0.13f), Olive);
            AddBox(parent, "Rotor", motor + new Vector3(0f, 0.1f, 0f), new(0.75f, 0.025f, 0.08f), Gunmetal);
        }
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The idle life of a unit model: rotors spin, a wheeled vehicle's wheels turn, soldiers breathe
/// and sway, turrets scan and flying bodies bob. The moving parts are found by name once, at set-up;
/// each frame's pose is a function of the game clock plus this unit's own phase, so two units of
/// one kind do not move in step. The unit's own position and facing are left to the battle logic.
/// </summary>
public sealed class BraskUnitPresentation : Component
{
    public const float DroneRotorDegreesPerSecond = 1100f;
    public const float RotorDegreesPerSecond = 820f;
    public const float WheelDegreesPerSecond = 360f;

    public UnitKind kind;

    /// <summary>Phase offset in seconds, drawn in [0, 10] at set-up.</summary>
    public float seed;

    public List<Transform> rotors = new();
    public List<Transform> wheels = new();
    public Transform? torso;
    public Transform? turret;
    public Transform? hoverBody;
    public Vector3 torsoBase;
    public Vector3 hoverBase;
    public Quaternion turretBase = Quaternion.Identity;

    /// <summary>Finds the moving parts of the model under this object and records their rest poses.</summary>
    public void Setup(UnitKind value)
    {
        kind = value;
        seed = Engine.Random.Range(0f, 10f);
        rotors = FindByNameContains("Rotor");
        wheels = FindByNameContains("Wheel");
        torso = FindFirst("Torso");
        turret = FindFirst("Turret");
        hoverBody = kind switch
        {
            UnitKind.Drone => FindFirst("Core"),
            UnitKind.Helicopter => FindFirst("Fuselage"),
            _ => null,
        };
        torsoBase = torso?.LocalPosition ?? Vector3.Zero;
        hoverBase = hoverBody?.LocalPosition ?? Vector3.Zero;
        turretBase = turret?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Every descendant (inactive ones too, not this object) whose name holds the token, ignoring case, in hierarchy order.</summary>
    public List<Transform> FindByNameContains(string token)
    {
        var found = new List<Transform>();
        Collect(Transform, token, found, firstOnly: false);
        return found;
    }

    /// <summary>The first descendant in hierarchy order whose name holds the token, or none.</summary>
    public Transform? FindFirst(string token)
    {
        var found = new List<Transform>(1);
        Collect(Transform, token, found, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        float t = Clock.Time + seed;
        Spin(rotors, Vector3.UnitY, (kind == UnitKind.Drone ? DroneRotorDegreesPerSecond : RotorDegreesPerSecond) * dt);
        if (kind is UnitKind.ArmoredVehicle or UnitKind.AirDefense) Spin(wheels, Vector3.UnitX, WheelDegreesPerSecond * dt);
        if ((kind is UnitKind.Infantry or UnitKind.Sniper) && IsLive(torso)) Breathe(torso!, t);
        if ((kind is UnitKind.Tank or UnitKind.ArmoredVehicle or UnitKind.AirDefense) && IsLive(turret)) Scan(turret!, t);
        if (IsLive(hoverBody)) hoverBody!.LocalPosition = hoverBase + new Vector3(0f, 0.045f * MathF.Sin(3f * t), 0f);
    }

    private void Breathe(Transform part, float t)
    {
        part.LocalPosition = torsoBase + new Vector3(0f, 0.035f * MathF.Sin(8f * t), 0f);
        part.LocalRotation = Euler.ToQuaternion(1.5f * MathF.Sin(4f * t), 2.5f * MathF.Sin(2f * t), 1.2f * MathF.Sin(6f * t));
    }

    private void Scan(Transform part, float t) =>
        part.LocalRotation = turretBase * Euler.ToQuaternion(0f, 5f * MathF.Sin(0.9f * t), 0f);

    /// <summary>Turns each live part about its own axis; the turn adds to the one it already has.</summary>
    private static void Spin(List<Transform> parts, Vector3 axis, float degrees)
    {
        if (parts.Count == 0 || degrees == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (IsLive(part)) part.LocalRotation = part.LocalRotation * turn;
        }
    }

    private static bool IsLive(Transform? part) => part != null && !part.SceneObject.IsDestroyed;

    private static void Collect(Transform node, string token, List<Transform> found, bool firstOnly)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.Name.Contains(token, StringComparison.OrdinalIgnoreCase))
            {
                found.Add(child);
                if (firstOnly) return;
            }
            Collect(child, token, found, firstOnly);
            if (firstOnly && found.Count > 0) return;
        }
    }
}

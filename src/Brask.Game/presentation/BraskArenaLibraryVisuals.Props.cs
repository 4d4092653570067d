using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskArenaLibraryVisuals
{
    private static readonly LibraryProp[] Trees =
    [
        new("MOD_Trees1", new(-5.65f, 0.12f, -5.3f), 0.56f, 18f),
        new("MOD_Trees1", new(5.65f, 0.12f, 5.25f), 0.54f, -31f),
        new("MOD_Trees2", new(5.7f, 0.12f, -3.55f), 0.52f, -22f),
        new("MOD_Trees2", new(-7.2f, 0.05f, 10.55f), 0.42f, 12f),
        new("MOD_Trees3", new(-5.55f, 0.12f, 3.55f), 0.5f, 37f),
        new("MOD_Trees3", new(7.1f, 0.05f, 10.7f), 0.44f, -16f),
    ];

    private static readonly LibraryProp[] Rocks =
    [
        new("MOD_Rock1", new(-5.45f, 0.1f, -1.9f), 0.38f, 25f),
        new("MOD_Rock1", new(5.45f, 0.1f, -6.05f), 0.36f, -34f),
        new("MOD_Rock2", new(5.45f, 0.1f, 1.95f), 0.34f, -18f),
        new("MOD_Rock3", new(-5.5f, 0.1f, 5.95f), 0.42f, 8f),
    ];

    private static readonly LibraryProp[] Bushes =
    [
        new("MOD_Bush1", new(-5.25f, 0.1f, -4.15f), 0.52f, 0f),
        new("MOD_Bush2", new(5.15f, 0.1f, -0.9f), 0.46f, 17f),
        new("MOD_Bush3", new(-5.15f, 0.1f, 1.1f), 0.44f, -20f),
        new("MOD_Bush4", new(5.25f, 0.1f, 4.2f), 0.48f, 30f),
    ];

    private static readonly string[] FenceKinds = ["MOD_Fencing2", "MOD_Fencing3", "MOD_Fencing6"];
    private static readonly string[] BackdropRocks = ["MOD_Rock1", "MOD_Rock2", "MOD_Rock3", "MOD_Rock2", "MOD_Rock1", "MOD_Rock3", "MOD_Rock2"];

    public static void BuildTrees(SceneObject root) => SpawnAll(root, Trees);

    public static void BuildRocks(SceneObject root) => SpawnAll(root, Rocks);

    public static void BuildBushes(SceneObject root) => SpawnAll(root, Bushes);

    /// <summary>Seven fence pieces down each side of the field, facing inwards.</summary>
    public static void BuildPerimeterFences(SceneObject root)
    {
        for (int s = -1; s <= 1; s += 2)
        for (int j = 0; j < 7; j++)
            Spawn(root, FenceKinds[j % 3], new Vector3(6.72f * s, 0.11f, 2.85f * j - 8.6f), 0.82f, s < 0 ? 0f : 180f);
    }

    /// <summary>A row of large rocks behind the rival base.</summary>
    public static void BuildBackdropRocks(SceneObject root)
    {
        for (int i = 0; i < BackdropRocks.Length; i++)
            Spawn(root, BackdropRocks[i], new Vector3(2.7f * i - 8.1f, 0f, 13.25f + 0.22f * (i % 2)), 1.25f + 0.22f * (i % 3), 11f * i - 22f);
    }

    private static void SpawnAll(SceneObject root, LibraryProp[] props)
    {
        foreach (var prop in props) Spawn(root, prop.Name, prop.Position, prop.Scale, prop.Yaw);
    }

    private sealed record LibraryProp(string Name, Vector3 Position, float Scale, float Yaw);
}

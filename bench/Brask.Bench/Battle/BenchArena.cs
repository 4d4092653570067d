using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>A headless battlefield: a controller and both bases placed as the game places them.</summary>
internal sealed class BenchArena
{
    public const float FrameTime = 1f / 60f;

    private BenchArena(Scene scene, BraskMatchController match, BraskBuilding[] local, BraskBuilding[] remote)
    {
        Scene = scene;
        Match = match;
        LocalBase = local;
        RemoteBase = remote;
    }

    public Scene Scene { get; }
    public BraskMatchController Match { get; }
    public BraskBuilding[] LocalBase { get; }
    public BraskBuilding[] RemoteBase { get; }

    /// <summary>A fresh scene with its own seeded randomness; the previous scene is torn down.</summary>
    public static BenchArena Create(int seed, float buildingHealthScale = 1f)
    {
        Scene.Active?.Load(static _ => { });
        Engine.Random = new SystemRandomSource(seed);
        var scene = new Scene();
        // A main camera, so that health bars follow their owners as they do on screen.
        var camera = new SceneObject("BattleCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 15f, -15f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.MakeMain();
        var match = new SceneObject("Battle").AddComponent<BraskMatchController>();
        var local = CreateBase(match, TeamId.Local, -9f, buildingHealthScale);
        var remote = CreateBase(match, TeamId.Remote, 9f, buildingHealthScale);
        return new BenchArena(scene, match, local, remote);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(FrameTime);
    }

    public int LiveUnits()
    {
        int live = 0;
        foreach (var target in Match.Targets)
            if (target is BraskUnit unit && unit.IsAlive) live++;
        return live;
    }

    /// <summary>Both bases as the game flow builds them, with their health scaled.</summary>
    private static BraskBuilding[] CreateBase(BraskMatchController match, TeamId team, float z, float healthScale)
    {
        var builder = new SceneObject("BaseBuilder").AddComponent<BraskPrototypeBootstrap>();
        builder.Enabled = false;
        builder.match = match;
        var buildings = builder.CreateBase(team, z);
        foreach (var building in buildings) building.Initialize(team, building.maxHealth * healthScale);
        return buildings;
    }
}

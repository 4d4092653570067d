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

    private static BraskBuilding[] CreateBase(BraskMatchController match, TeamId team, float z, float healthScale) =>
    [
        CreateBuilding(match, team, new Vector3(0f, 0.8f, z), command: true, 1500f * healthScale),
        CreateBuilding(match, team, new Vector3(-3f, 0.8f, 0.7f * z), command: false, 650f * healthScale),
        CreateBuilding(match, team, new Vector3(3f, 0.8f, 0.7f * z), command: false, 650f * healthScale),
    ];

    private static BraskBuilding CreateBuilding(BraskMatchController match, TeamId team, Vector3 position, bool command, float health)
    {
        var body = new SceneObject(team + (command ? "_CommandCenter" : "_DefenseTower"));
        body.Transform.Position = position;
        body.Transform.LocalScale = new Vector3(0.95f);
        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = command;
        building.Initialize(team, health);
        match.Register(building);
        var bar = body.AddComponent<BraskWorldHealthBar>();
        bar.target = building;
        bar.worldOffset = new Vector3(0f, command ? 1.8f : 1.5f, 0f);
        bar.size = command ? new Vector2(90f, 9f) : new Vector2(65f, 8f);
        return building;
    }
}

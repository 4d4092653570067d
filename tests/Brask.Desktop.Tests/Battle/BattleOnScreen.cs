using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// A practice battle running on the test window: the game's main object with the bootstrap
/// enabled, as the front end starts a battle, with seeded randomness and in-memory records.
/// Create, use and dispose it on the window thread only.
/// </summary>
internal sealed class BattleOnScreen : IDisposable
{
    private readonly IRandomSource savedRandom = Engine.Random;
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly DisplaySettings savedDisplay = Graphics.Display;

    public BattleOnScreen(int seed)
    {
        Engine.Random = new SystemRandomSource(seed);
        Engine.Preferences = new MemoryPreferencesStore();
        Graphics.Display = new DisplaySettings();
        Frames = new GameFrames();
        Scene = Frames.Load(static scene => scene.CreateObject("Brask").AddComponent<BraskPrototypeBootstrap>());
        Frames.Run(Scene);
        Bootstrap = Scene.FindComponent<BraskPrototypeBootstrap>()!;
    }

    public GameFrames Frames { get; }

    public Scene Scene { get; }

    public BraskPrototypeBootstrap Bootstrap { get; }

    public BraskMatchController Match => Bootstrap.match!;

    public Camera Camera => Bootstrap.cam!;

    /// <summary>Where a world point appears in the picture, in pixels from the top-left corner.</summary>
    public Vector2 Project(Vector3 world)
    {
        var point = Camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    public void Run(float seconds, float deltaTime = 1f / 20f) => Frames.Run(Scene, (int)MathF.Round(seconds / deltaTime), deltaTime);

    public Screenshot Shoot(string name, float deltaTime = 1f / 60f) => Frames.Shoot(Scene, name, deltaTime);

    /// <summary>A local unit of the given kind at a ground point, spawned as a relayed play would spawn it.</summary>
    public BraskUnit DeployLocal(UnitKind kind, Vector3 ground)
    {
        var stats = UnitStats.Create(kind);
        return Match.SpawnUnit(TeamId.Local, stats, ground);
    }

    public List<BraskUnit> LiveUnits()
    {
        var units = new List<BraskUnit>();
        foreach (var target in Match.Targets)
            if (target is BraskUnit { IsAlive: true } unit) units.Add(unit);
        return units;
    }

    public void Dispose()
    {
        Scene.Load(static _ => { });
        Frames.Dispose();
        Engine.Random = savedRandom;
        Engine.Preferences = savedPreferences;
        Graphics.Display = savedDisplay;
    }
}

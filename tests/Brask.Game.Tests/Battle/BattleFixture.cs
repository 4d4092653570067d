using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

/// <summary>
/// A fresh scene with seeded randomness and in-memory preferences for every test; the scene is
/// torn down afterwards so that singletons and pooled shots of one test never reach the next.
/// </summary>
public abstract class BattleFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly IRandomSource savedRandom = Engine.Random;
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly IAudioOutput savedAudio = Audio.Output;

    protected BattleFixture()
    {
        Engine.Random = new SystemRandomSource(1234);
        Engine.Preferences = new MemoryPreferencesStore();
        IBraskOnlineClient.Instance = null;
        // An event system some earlier test left behind would take this test's taps as clicks on its canvas.
        UiEventSystem.Current?.Remove();
        Scene = new Scene();
    }

    protected Scene Scene { get; }

    public void Dispose()
    {
        Release();
        Scene.Load(static _ => { });
        // The canvas UI's event system outlives reloads, as in the game; it must not outlive the test.
        UiEventSystem.Current?.Remove();
        Engine.Random = savedRandom;
        Engine.Preferences = savedPreferences;
        Audio.Output = savedAudio;
        IBraskOnlineClient.Instance = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Undoes what a test class set up beyond the fixture's own services, before the scene goes.</summary>
    protected virtual void Release() { }

    protected BraskMatchController CreateController() =>
        new SceneObject("Match").AddComponent<BraskMatchController>();

    /// <summary>Both bases in the order the game flow registers them: local first, then the rival's.</summary>
    protected (BraskBuilding[] Local, BraskBuilding[] Remote) CreateBases(BraskMatchController match) =>
        (CreateBase(match, TeamId.Local, -9f), CreateBase(match, TeamId.Remote, 9f));

    /// <summary>Both bases as the game flow builds them for the first player's screen or, mirrored, the second's.</summary>
    protected static (BraskBuilding[] Local, BraskBuilding[] Remote) CreateBases(BraskMatchController match, bool mirrored) =>
        BaseBuilder(match).CreateBases(mirrored);

    /// <summary>Command center, left tower, right tower, made by the game flow's own base builder.</summary>
    protected BraskBuilding[] CreateBase(BraskMatchController match, TeamId team, float z) => BaseBuilder(match).CreateBase(team, z);

    protected BraskBuilding CreateBuilding(BraskMatchController match, TeamId team, Vector3 position, bool command, float health) =>
        BaseBuilder(match).CreateBuilding(team, position, command, BraskPrototypeBootstrap.BuildingScale, health);

    /// <summary>A bootstrap that never starts (so builds no arena), used only for its base builder.</summary>
    private static BraskPrototypeBootstrap BaseBuilder(BraskMatchController match)
    {
        var builder = new SceneObject("BaseBuilder").AddComponent<BraskPrototypeBootstrap>();
        builder.Enabled = false;
        builder.match = match;
        return builder;
    }

    /// <summary>A bare target for tests of searches and strikes: a tower that never shoots.</summary>
    protected BraskBuilding CreateDummy(BraskMatchController match, TeamId team, Vector3 position, float health = 100f)
    {
        var building = CreateBuilding(match, team, position, command: false, health);
        building.attackRange = 0f;
        return building;
    }

    protected void Run(int frames, float deltaTime = FrameTime)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(deltaTime);
    }

    protected void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; false if it still does not after the limit.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.Frame(FrameTime);
        }
        return condition();
    }
}

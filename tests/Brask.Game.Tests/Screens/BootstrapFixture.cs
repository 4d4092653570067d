using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Screens;

/// <summary>
/// A battle started the way the front end starts one: the bootstrap enabled on the game's main
/// object, whose first frame builds the arena. Screen size and display settings are put back after.
/// </summary>
public abstract class BootstrapFixture : BattleFixture, IDisposable
{
    private readonly DisplaySettings savedDisplay = Graphics.Display;
    private readonly InputState savedInput = Input.State;

    protected BootstrapFixture()
    {
        Graphics.Display = new DisplaySettings();
        BraskGeoIdentity.Instance = null;
        UseScreen(540, 960);
    }

    protected InputState Pointer { get; private set; } = new();

    public new void Dispose()
    {
        base.Dispose();
        BraskGeoIdentity.Instance = null;
        Graphics.Display = savedDisplay;
        Input.State = savedInput;
    }

    /// <summary>The main object with the bootstrap, after the frame that built the arena.</summary>
    protected BraskPrototypeBootstrap StartBattle(Action<SceneObject>? prepare = null)
    {
        var main = new SceneObject("Brask");
        prepare?.Invoke(main);
        var bootstrap = main.AddComponent<BraskPrototypeBootstrap>();
        Frame();
        return bootstrap;
    }

    /// <summary>A screen of this size for the camera and the pointer.</summary>
    protected void UseScreen(int width, int height)
    {
        Pointer = new InputState { ScreenWidth = width, ScreenHeight = height };
        Input.State = Pointer;
    }

    /// <summary>One frame with the pointer events queued since the last one, as the desktop host hands them over.</summary>
    protected void Frame() => SceneFrame.Run(Scene, Pointer, FrameTime);

    protected List<BraskUnit> Units(BraskMatchController match)
    {
        var units = new List<BraskUnit>();
        foreach (var target in match.Targets)
            if (target is BraskUnit unit) units.Add(unit);
        return units;
    }

    /// <summary>Top-level objects of this name: the arena's own parts, not the dressing's parts of the same name.</summary>
    protected List<SceneObject> ObjectsNamed(string name)
    {
        var found = new List<SceneObject>();
        foreach (var candidate in Scene.Objects)
            if (candidate.Name == name && candidate.Parent == null && !candidate.IsDestroyed) found.Add(candidate);
        return found;
    }
}

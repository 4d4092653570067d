using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The game's own scene on the test window, as the executable builds it, with seeded randomness,
/// in-memory records and no server. Create, use and dispose it on the window thread only.
/// </summary>
internal sealed class GameOnScreen : IDisposable
{
    private readonly IRandomSource savedRandom = Engine.Random;
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly DisplaySettings savedDisplay = Graphics.Display;

    public GameOnScreen(int seed = 7)
    {
        Engine.Random = new SystemRandomSource(seed);
        Engine.Preferences = new MemoryPreferencesStore();
        Graphics.Display = new DisplaySettings();
        Frames = new GameFrames();
        Scene = Frames.Load(GameScene.Build);
        Frames.Run(Scene, 2);
    }

    public GameFrames Frames { get; }

    public Scene Scene { get; }

    /// <summary>The front end of the scene as it stands now; a reload makes a new one.</summary>
    public BraskFrontEnd FrontEnd => Scene.FindComponent<BraskFrontEnd>()!;

    public BraskModernUI Ui => Scene.FindComponent<BraskModernUI>()!;

    public void Run(int frames) => Frames.Run(Scene, frames);

    public Screenshot Shoot(string name) => Frames.Shoot(Scene, name);

    /// <summary>A real click at the centre of a canvas element, then one frame.</summary>
    public void Tap(X11Pointer pointer, UiRect rect)
    {
        var screen = rect.ScreenRect;
        Tap(pointer, new Vector2(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f));
    }

    public void Tap(X11Pointer pointer, Vector2 point)
    {
        pointer.Tap(point.X, point.Y);
        Frames.Run(Scene);
    }

    public void Dispose()
    {
        Scene.Load(static _ => { });
        UiEventSystem.Current?.Remove();
        Frames.Dispose();
        Engine.Random = savedRandom;
        Engine.Preferences = savedPreferences;
        Graphics.Display = savedDisplay;
    }
}

using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>
/// A fresh scene on a screen of a chosen size, with in-memory preferences and a recorder for the
/// immediate-mode GUI, driven by the engine's frame; the tests read what each frame drew.
/// </summary>
public abstract class FrontEndScreen : IDisposable
{
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly IRandomSource savedRandom = Engine.Random;
    private readonly GuiRecorder savedRecorder = Gui.Current;
    private readonly IHttpClient savedHttp = Engine.Http;

    protected FrontEndScreen()
    {
        Engine.Preferences = Store;
        // No server and no location service: the online client and the location lookup fail at once.
        Engine.Http = new UnreachableHttpClient();
        Engine.Random = new SystemRandomSource(1234);
        IBraskOnlineClient.Instance = null;
        BraskGeoIdentity.Instance = null;
        Gui.Current = new GuiRecorder();
        Scene = new Scene();
    }

    protected MemoryPreferencesStore Store { get; } = new();

    protected Scene Scene { get; }

    /// <summary>A phone's screen held upright: wide enough that a GUI pixel is a screen pixel.</summary>
    protected InputState Input { get; } = new() { ScreenWidth = 1080, ScreenHeight = 1920 };

    protected IReadOnlyList<GuiCommand> Drawn => Gui.Current.Commands;

    /// <summary>The game's main object as the executable builds it: the bootstrap (disabled) and the front end, on its immediate-mode screens.</summary>
    protected BraskFrontEnd CreateFrontEnd()
    {
        var main = Scene.CreateObject("Brask");
        main.AddComponent<BraskPrototypeBootstrap>().Enabled = false;
        return LegacyUi.Start(main.AddComponent<BraskFrontEnd>);
    }

    protected void Frame(float deltaTime = 0f) => SceneFrame.Run(Scene, Input, deltaTime);

    /// <summary>A press and release at the centre of <paramref name="rect"/>, then one frame.</summary>
    protected void Click(Rect rect)
    {
        float x = rect.X + rect.Width / 2f, y = rect.Y + rect.Height / 2f;
        Input.QueuePointerDown(x, y);
        Input.QueuePointerUp(x, y);
        Frame();
    }

    protected GuiCommand Single(GuiCommandKind kind, string text)
    {
        var found = Drawn.Where(c => c.Kind == kind && c.Text == text).ToList();
        Assert.True(found.Count == 1, $"expected one {kind} \"{text}\", found {found.Count} among: {Describe()}");
        return found[0];
    }

    protected GuiCommand At(GuiCommandKind kind, Rect rect)
    {
        var found = Drawn.Where(c => c.Kind == kind && c.Rect == rect).ToList();
        Assert.True(found.Count == 1, $"expected one {kind} at {rect}, found {found.Count} among: {Describe()}");
        return found[0];
    }

    protected string Describe() => string.Join("; ", Drawn.Select(c => $"{c.Kind} {c.Rect} \"{c.Text}\" {c.FontSize}"));

    public void Dispose()
    {
        // The canvas UI's event system outlives reloads; it goes with the test's scene.
        UiEventSystem.Current?.Remove();
        Scene.Load(static _ => { });
        // The canvas UI's event system outlives scene loads; left behind, it would catch the next test's taps.
        UiEventSystem.Current?.Remove();
        Engine.Preferences = savedPreferences;
        Engine.Http = savedHttp;
        Engine.Random = savedRandom;
        Gui.Current = savedRecorder;
        IBraskOnlineClient.Instance = null;
        BraskGeoIdentity.Instance = null;
        GC.SuppressFinalize(this);
    }
}

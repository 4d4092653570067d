namespace BraskGame.Platform;

/// <summary>
/// The canvas UI's frame steps, shared by the desktop backend and headless runs: lay out the scene's
/// canvases for the screen, and route a frame's input to them before the scene updates.
/// </summary>
public static class UiSystem
{
    [ThreadStatic] private static IFontMetrics? fontMetrics;
    [ThreadStatic] private static List<UiCanvas>? found;
    [ThreadStatic] private static List<UiCanvas>? ordered;

    /// <summary>The metric texts are measured with: the real font on the desktop, fixed advances headless.</summary>
    public static IFontMetrics FontMetrics
    {
        get => fontMetrics ??= new FixedAdvanceFontMetrics();
        set => fontMetrics = value;
    }

    /// <summary>Lays out every active canvas of the scene; returns them bottom first (sorting order, then creation).</summary>
    public static IReadOnlyList<UiCanvas> LayOut(Scene scene, int screenWidth, int screenHeight)
    {
        var all = found ??= new List<UiCanvas>();
        var result = ordered ??= new List<UiCanvas>();
        all.Clear();
        result.Clear();
        scene.FindComponents(all);
        foreach (var canvas in all)
        {
            if (!canvas.Enabled) continue;
            int at = result.Count;
            while (at > 0 && result[at - 1].SortingOrder > canvas.SortingOrder) at--;
            result.Insert(at, canvas);
        }
        foreach (var canvas in result) canvas.LayOut(screenWidth, screenHeight);
        return result;
    }

    /// <summary>Lays out the canvases and hands the frame's pointer and keyboard input to the scene's event system.</summary>
    public static void RouteInput(Scene scene, InputState input)
    {
        var canvases = LayOut(scene, input.ScreenWidth, input.ScreenHeight);
        scene.FindComponent<UiEventSystem>()?.Process(input, canvases);
    }
}

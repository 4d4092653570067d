using Raylib_cs;

namespace BraskGame.Platform.Tests;

/// <summary>
/// Drives frames of a scene through the real desktop UI on the test window, as the host does, and
/// reads back what was drawn. Create and use it on the window thread only.
/// </summary>
internal sealed class UiWindowFrames : IDisposable
{
    public static readonly Raylib_cs.Color Background = new(14, 22, 38, 255);

    private Action? draw;
    private Scene? drawing;
    private bool readBack;
    private Image picture;

    public UiWindowFrames()
    {
        BraskGame.Platform.Input.State = new InputState();
        Gui.Current = new GuiRecorder();
    }

    public BraskGame.Platform.Desktop.DesktopUi Ui { get; } = new();

    public InputState Input => Ui.Input;

    /// <summary>One whole frame; returns the picture it drew (the caller unloads it).</summary>
    public Image Frame(Scene scene)
    {
        readBack = true;
        Run(scene);
        readBack = false;
        return picture;
    }

    /// <summary>One whole frame without reading it back.</summary>
    public void Run(Scene scene)
    {
        drawing = scene;
        Ui.ReadInput();
        SceneFrame.Run(scene, Input, 1f / 60f, draw ??= Draw);
    }

    // The overlay on the cleared window: these scenes have no 3D picture.
    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Ui.DrawOverlay(drawing!);
        if (readBack)
        {
            Rlgl.DrawRenderBatchActive();
            picture = Raylib.LoadImageFromScreen();
        }
        Raylib.EndDrawing();
    }

    public void FrameAndDiscard(Scene scene) => Raylib.UnloadImage(Frame(scene));

    public static void Save(Image image, string name) => Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, name + ".png"));

    public static Color At(Image image, int x, int y)
    {
        var pixel = Raylib.GetImageColor(image, x, y);
        return new Color(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f, pixel.A / 255f);
    }

    /// <summary>The smallest pixel rectangle holding every pixel that matches, or none.</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY)? BoundsOf(Image image, Func<Raylib_cs.Color, bool> match)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            if (!match(Raylib.GetImageColor(image, x, y))) continue;
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>How many pixels of a region differ from the background by more than a little.</summary>
    public static int InkIn(Image image, int x0, int y0, int width, int height)
    {
        int ink = 0;
        for (int y = y0; y < y0 + height; y++)
        for (int x = x0; x < x0 + width; x++)
        {
            var pixel = Raylib.GetImageColor(image, x, y);
            if (Math.Abs(pixel.R - Background.R) + Math.Abs(pixel.G - Background.G) + Math.Abs(pixel.B - Background.B) > 60) ink++;
        }
        return ink;
    }

    public void Dispose() => Ui.Dispose();
}

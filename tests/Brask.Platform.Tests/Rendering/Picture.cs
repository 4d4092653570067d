/*
 * Draws test scenes with the desktop renderer and turns the result into textures that tests can
 * measure. OfWindow moves to the window's thread and calls OfWindowHere, while Frames keeps one
 * renderer over several frames; both capture the screen, export a PNG under the given name and
 * convert the image with ToTexture. WithBackend serves code that renders through Graphics.Backend,
 * and Save exports such a texture. The remaining methods reduce pixels to means, distances and
 * counts for assertions to compare.
 */
using Raylib_cs;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Renders test scenes with the real renderer on the test window and reads the pixels back.</summary>
internal static class Picture
{
    /// <summary>Draws the scene's cameras onto the window and returns the window's pixels, row 0 at the top.</summary>
    public static Texture OfWindow(WindowFixture window, TestScene scene, string name) => window.Run(() => OfWindowHere(scene, name));

    /// <summary>The same, from code already running on the window's thread.</summary>
    public static Texture OfWindowHere(TestScene scene, string name, Func<Platform.Desktop.RendererOptions, Platform.Desktop.RendererOptions>? options = null,
        Action<Platform.Desktop.DesktopRenderer>? afterRender = null)
    {
        // The cache and the renderer are made anew for each picture and disposed after it, so no
        // renderer state carries over from one test to the next.
        using var textures = new Platform.Desktop.TextureCache();
        using var renderer = new Platform.Desktop.DesktopRenderer(textures, options?.Invoke(Platform.Desktop.RendererOptions.ForDriver()));
        Raylib.BeginDrawing();
        // Magenta makes any area the scene leaves undrawn stand out in the saved picture.
        Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        renderer.RenderScene(scene.Scene);
        afterRender?.Invoke(renderer);
        // The screen must be read before EndDrawing, which swaps the buffers; after that the back
        // buffer's content is no longer reliable.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, name + ".png"));
            // ToTexture copies the pixels, so the result outlives the image unloaded in the
            // finally block.
            return ToTexture(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Renders <paramref name="count"/> frames with one renderer, each after <paramref name="beforeEach"/>, and returns the last one's pixels.</summary>
    public static Texture Frames(Platform.Desktop.DesktopRenderer renderer, TestScene scene, int count, string name, Action? beforeEach = null)
    {
        // Starting at 1 leaves the last frame for the capture below: a count of 3 draws two frames
        // here and one there. A count of 1 or less still draws and returns one frame.
        for (int i = 1; i < count; i++)
        {
            beforeEach?.Invoke();
            Raylib_cs.Raylib.BeginDrawing();
            renderer.RenderScene(scene.Scene);
            Raylib_cs.Raylib.EndDrawing();
        }
        beforeEach?.Invoke();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        renderer.RenderScene(scene.Scene);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.EndDrawing();
        try
        {
            Raylib_cs.Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, name + ".png"));
            return ToTexture(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Runs <paramref name="body"/> with the real renderer installed as the backend.</summary>
    public static T WithBackend<T>(WindowFixture window, Func<T> body) => window.Run(() =>
    {
        using var textures = new Platform.Desktop.TextureCache();
        using var renderer = new Platform.Desktop.DesktopRenderer(textures);
        var previous = Graphics.Backend;
        Graphics.Backend = renderer;
        try
        {
            return body();
        }
        finally
        {
            // The finally block runs before the using declarations dispose the renderer, so
            // Graphics.Backend never points at a disposed one.
            Graphics.Backend = previous;
        }
    });

    public static unsafe void Save(WindowFixture window, Texture texture, string name) => window.Run(() =>
    {
        // The image only borrows the texture's pinned memory. It must not be used after this
        // block, nor passed to UnloadImage, which would free memory that raylib doesn't own.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, name + ".png"));
        }
    });

    /// <summary>The mean colour of the square of side 2r+1 around a pixel.</summary>
    public static Color Mean(Texture texture, int x, int y, int r = 2)
    {
        float red = 0, green = 0, blue = 0, alpha = 0;
        int count = 0;
        // The square is clipped at the edges and the mean taken over what remains: at (0, 0) with
        // r = 2 that is 3 × 3 = 9 pixels. A centre so far outside that no pixel remains gives 0 /
        // 0, which is NaN.
        for (int py = Math.Max(0, y - r); py <= Math.Min(texture.Height - 1, y + r); py++)
            for (int px = Math.Max(0, x - r); px <= Math.Min(texture.Width - 1, x + r); px++)
            {
                var c = texture.GetPixel(px, py);
                red += c.R; green += c.G; blue += c.B; alpha += c.A;
                count++;
            }
        return new Color(red / count, green / count, blue / count, alpha / count);
    }

    /// <summary>
    /// A plain mean of the channels, with no weighting for the eye and without alpha.
    /// </summary>
    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// Straight-line distance in RGB; alpha is left out.
    /// </summary>
    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Pixels whose colour is mostly the given channel: 0 red, 1 green, 2 blue.</summary>
    public static int CountDominant(Texture texture, int channel, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = texture.GetPixel(x, y);
                float value = channel == 0 ? c.R : channel == 1 ? c.G : c.B;
                float others = channel == 0 ? Math.Max(c.G, c.B) : channel == 1 ? Math.Max(c.R, c.B) : Math.Max(c.R, c.G);
                // The channel must exceed twice the stronger of the other two, plus a margin. Red
                // 0.5 with green 0.2 counts, since 0.5 > 0.45; with green 0.25 it does not, since
                // the limit is 0.55. The floor of 0.2 keeps out near-black pixels.
                if (value > 0.2f && value > others * 2f + 0.05f) count++;
            }
        return count;
    }

    public static unsafe Texture ToTexture(Image image)
    {
        // ImageFormat converts in place, so it works on a copy and the caller's image keeps its
        // format and ownership.
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var texture = new Texture(copy.Width, copy.Height);
        // After the conversion each pixel takes four bytes, so the length of the texture's own
        // array decides how much is read from native memory.
        new ReadOnlySpan<byte>(copy.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
        Raylib.UnloadImage(copy);
        return texture;
    }
}

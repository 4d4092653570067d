using System.Numerics;
using BraskGame.Platform.Tests;
using Raylib_cs;

namespace BraskGame.Desktop.Tests;

/// <summary>A picture read back from the window, 8-bit RGBA, row 0 at the top, with the region checks the tests use.</summary>
internal sealed class Screenshot
{
    private readonly byte[] pixels;

    private Screenshot(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot OfScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var copy = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, copy.Length).CopyTo(copy);
            return new Screenshot(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>What the X server shows in a rectangle of the screen, another program's window for example.</summary>
    public static Screenshot OfScreenArea(int x, int y, int width, int height)
    {
        int[] shown = X11Screen.Capture(x, y, width, height);
        var rgba = new byte[shown.Length * 4];
        for (int i = 0; i < shown.Length; i++)
        {
            rgba[i * 4] = (byte)(shown[i] >> 16);
            rgba[i * 4 + 1] = (byte)(shown[i] >> 8);
            rgba[i * 4 + 2] = (byte)shown[i];
            rgba[i * 4 + 3] = 255;
        }
        return new Screenshot(width, height, rgba);
    }

    /// <summary>Writes the picture as a PNG under the test output, for a person to look at.</summary>
    public unsafe void Save(string name)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, name + ".png"));
        }
    }

    /// <summary>One pixel as 0..1 channels; points outside the picture are clamped to its edge.</summary>
    public Platform.Color At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int at = (y * Width + x) * 4;
        return new Platform.Color(pixels[at] / 255f, pixels[at + 1] / 255f, pixels[at + 2] / 255f, pixels[at + 3] / 255f);
    }

    /// <summary>The mean colour of the square of side 2r+1 around a pixel.</summary>
    public Platform.Color Mean(Vector2 point, int r = 2)
    {
        float red = 0, green = 0, blue = 0;
        int count = 0;
        for (int y = (int)point.Y - r; y <= (int)point.Y + r; y++)
        for (int x = (int)point.X - r; x <= (int)point.X + r; x++)
        {
            var c = At(x, y);
            red += c.R;
            green += c.G;
            blue += c.B;
            count++;
        }
        return new Platform.Color(red / count, green / count, blue / count);
    }

    /// <summary>How many pixels of the rectangle satisfy <paramref name="match"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Platform.Color, bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            if (match(At(x, y))) count++;
        return count;
    }

    /// <summary>How many pixels differ from the same pixel of <paramref name="other"/> by more than <paramref name="threshold"/> (summed channels).</summary>
    public int DifferingPixels(Screenshot other, int x0, int y0, int x1, int y1, float threshold = 0.25f)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
        {
            var a = At(x, y);
            var b = other.At(x, y);
            if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > threshold) count++;
        }
        return count;
    }

    /// <summary>Mostly red: clearly more red than green or blue.</summary>
    public static bool IsRed(Platform.Color c) => c.R > 0.3f && c.R > c.G * 1.6f && c.R > c.B * 1.6f;

    /// <summary>The local side's blue, from deep blue to the bright cyan of its glows.</summary>
    public static bool IsBlue(Platform.Color c) => c.B > 0.3f && c.B > c.R * 1.8f && c.B >= c.G * 0.9f;

    /// <summary>The glowing water: blue to cyan, far more blue than red.</summary>
    public static bool IsWater(Platform.Color c) => c.B > 0.45f && c.B > c.R * 2.5f;
}

namespace BraskGame.Platform;

/// <summary>
/// An RGBA texture, 8 bits a channel, rows from the top. The backend uploads it on first use and
/// again after <see cref="Apply"/>; until then it is plain memory, so it works headless.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering when true, nearest when false.</summary>
    public bool Linear { get; set; } = true;

    public bool Mipmaps { get; set; }

    /// <summary>Raised by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = Color.ToByte(color.R);
        Pixels[i + 1] = Color.ToByte(color.G);
        Pixels[i + 2] = Color.ToByte(color.B);
        Pixels[i + 3] = Color.ToByte(color.A);
    }

    public void Apply() => Version++;

    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the texture gone; the backend frees its GPU copy and caches treat it as missing.</summary>
    public void Destroy() => IsDestroyed = true;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x));
        return (y * Width + x) * 4;
    }
}

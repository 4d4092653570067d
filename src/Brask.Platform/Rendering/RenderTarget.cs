namespace BraskGame.Platform;

/// <summary>
/// An off-screen colour and depth target a camera can render into. The backend creates its GPU
/// side on first use; <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 24, int samples = 4, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Samples = Math.Max(1, samples);
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }

    /// <summary>Multisampling samples per pixel; 1 for none.</summary>
    public int Samples { get; }

    public bool IsReleased { get; private set; }

    /// <summary>The backend's handle for the GPU side, if it made one.</summary>
    public object? BackendData { get; set; }

    /// <summary>Copies what was rendered into <paramref name="destination"/> (same size); false headless or after release.</summary>
    public bool ReadPixels(Texture destination) => !IsReleased && Graphics.Backend.ReadPixels(this, destination);

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Graphics.Backend.Release(this);
    }
}

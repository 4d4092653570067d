using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The GPU side of a render target: a multisampled framebuffer drawn into and resolved into a
/// plain colour texture that can be read back (or single-sampled when multisampling is missing).
/// </summary>
internal sealed class OffscreenTarget : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private RenderTexture2D resolved;
    private uint multisampled;
    private uint colorStorage;

    /// <param name="filtered">Whether the resolved texture is sampled bilinearly rather than by nearest texel.</param>
    public OffscreenTarget(int width, int height, int samples, bool filtered = false)
    {
        Width = width;
        Height = height;
        resolved = Raylib.LoadRenderTexture(width, height);
        if (filtered)
        {
            Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
            // A filtered lookup at an edge must not blend in the opposite edge.
            Raylib.SetTextureWrap(resolved.Texture, TextureWrap.Clamp);
        }
        if (samples > 1 && GlMultisample.Available) CreateMultisampled(samples);
    }

    public int Width { get; }
    public int Height { get; }

    public bool Multisampled => multisampled != 0;

    /// <summary>The resolved picture.</summary>
    public Texture2D ColorTexture => resolved.Texture;

    /// <summary>The framebuffer to draw into.</summary>
    public uint DrawTarget => multisampled != 0 ? multisampled : resolved.Id;

    /// <summary>Copies the multisampled picture into the readable texture.</summary>
    public void Resolve()
    {
        if (multisampled == 0) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, multisampled);
        Rlgl.BindFramebuffer(DrawFramebuffer, resolved.Id);
        GlMultisample.BlitColor(Width, Height);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>RGBA bytes into <paramref name="destination"/>, row 0 at the top.</summary>
    public unsafe void Read(Texture destination)
    {
        byte* pixels = (byte*)Rlgl.ReadTexturePixels(resolved.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) throw new InvalidOperationException("Reading the render target failed.");
        try
        {
            int rowBytes = Width * 4;
            var target = destination.Pixels.AsSpan();
            // GL rows run from the bottom up.
            for (int row = 0; row < Height; row++)
                new ReadOnlySpan<byte>(pixels + (Height - 1 - row) * rowBytes, rowBytes).CopyTo(target.Slice(row * rowBytes, rowBytes));
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public void Dispose()
    {
        if (multisampled != 0)
        {
            // Unloading the framebuffer also deletes its depth attachment.
            Rlgl.UnloadFramebuffer(multisampled);
            GlMultisample.Delete(colorStorage);
            multisampled = 0;
        }
        if (resolved.Id != 0) Raylib.UnloadRenderTexture(resolved);
        resolved = default;
    }

    private void CreateMultisampled(int samples)
    {
        multisampled = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(multisampled);
        // The depth attachment goes with the framebuffer when it is unloaded.
        (colorStorage, _) = GlMultisample.AttachStorage(Width, Height, samples);
        bool complete = Rlgl.FramebufferComplete(multisampled);
        Rlgl.DisableFramebuffer();
        if (complete) return;
        Rlgl.UnloadFramebuffer(multisampled);
        GlMultisample.Delete(colorStorage);
        multisampled = 0;
    }
}

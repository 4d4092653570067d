using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// GPU copies of scene-model textures, uploaded on first use and again when the texture's
/// version changes; copies of destroyed textures, and of textures unused for a while, are freed.
/// Use it on the window's thread only.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int SweepInterval = 60;
    private const long UnusedFramesBeforeRelease = 1800;

    private readonly Dictionary<Texture, Entry> entries = new();
    private readonly List<Texture> expired = new();
    private long frame;

    /// <summary>The cache shared by the 3D renderer and the UI drawing.</summary>
    public static TextureCache Shared { get; } = new();

    public int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded now if it is new or changed.</summary>
    public Texture2D Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void Release(Texture texture)
    {
        if (!entries.Remove(texture, out var entry)) return;
        Raylib.UnloadTexture(entry.Gpu);
    }

    /// <summary>Called once a frame: frees the copies of destroyed and long-unused textures.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepInterval != 0) return;
        foreach (var (texture, entry) in entries)
            if (texture.IsDestroyed || frame - entry.LastUsedFrame > UnusedFramesBeforeRelease) expired.Add(texture);
        foreach (var texture in expired) Release(texture);
        expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture.Mipmaps) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, !texture.Linear ? TextureFilter.Point : texture.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return gpu;
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
    }
}

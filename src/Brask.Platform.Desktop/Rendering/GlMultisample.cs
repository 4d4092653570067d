namespace BraskGame.Platform.Desktop;

/// <summary>
/// The few GL calls for multisampled renderbuffers and shadow samplers that the raylib GL layer does not wrap,
/// fetched from the GLX loader. Where they cannot be found off-screen targets are single-sampled.
/// </summary>
internal static unsafe class GlMultisample
{
    private const uint Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;

    private static readonly Lazy<bool> loaded = new(Load);
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, uint, void> bindTexture;

    public static bool Available => loaded.Value;

    /// <summary>Attaches multisampled colour and depth storage to the bound draw framebuffer.</summary>
    public static (uint Color, uint Depth) AttachStorage(int width, int height, int samples)
    {
        uint color = Create(Rgba8, width, height, samples);
        uint depth = Create(DepthComponent24, width, height, samples);
        const uint framebuffer = 0x8D40;
        framebufferRenderbuffer(framebuffer, ColorAttachment0, Renderbuffer, color);
        framebufferRenderbuffer(framebuffer, DepthAttachment, Renderbuffer, depth);
        bindRenderbuffer(Renderbuffer, 0);
        return (color, depth);
    }

    /// <summary>Copies colour between the bound read and draw framebuffers.</summary>
    public static void BlitColor(int width, int height)
    {
        const uint colorBufferBit = 0x4000;
        const uint nearest = 0x2600;
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, colorBufferBit, nearest);
    }

    /// <summary>
    /// Makes a depth texture read texel by texel, with no mipmaps asked for (a texture that asks for
    /// mipmaps it lacks reads as zero). False when the call is not available.
    /// </summary>
    public static bool MakeNearestSampler(uint depthTexture) => SetSampling(depthTexture, Nearest, compare: false);

    /// <summary>
    /// Makes a depth texture compare against the looked-up depth with bilinear filtering, so one
    /// shadow lookup filters four texels. False when the call is not available.
    /// </summary>
    public static bool MakeShadowSampler(uint depthTexture) => SetSampling(depthTexture, Linear, compare: true);

    public static void Delete(uint renderbuffer)
    {
        if (renderbuffer != 0 && Available) deleteRenderbuffers(1, &renderbuffer);
    }

    private static bool SetSampling(uint depthTexture, int filter, bool compare)
    {
        if (!Available) return false;
        const uint texture2D = 0x0DE1;
        const uint compareMode = 0x884C, compareRefToTexture = 0x884E;
        const uint compareFunc = 0x884D, lessOrEqual = 0x0203;
        const uint minFilter = 0x2801, magFilter = 0x2800;
        bindTexture(texture2D, depthTexture);
        if (compare)
        {
            texParameteri(texture2D, compareMode, (int)compareRefToTexture);
            texParameteri(texture2D, compareFunc, (int)lessOrEqual);
        }
        texParameteri(texture2D, minFilter, filter);
        texParameteri(texture2D, magFilter, filter);
        bindTexture(texture2D, 0);
        return true;
    }

    private static uint Create(uint format, int width, int height, int samples)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        return id;
    }

    private static bool Load()
    {
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlEntryPoints.Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlEntryPoints.Find("glFramebufferRenderbuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlEntryPoints.Find("glBlitFramebuffer");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)GlEntryPoints.Find("glTexParameteri");
        bindTexture = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Find("glBindTexture");
        return blitFramebuffer != null && texParameteri != null && bindTexture != null && genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
            && renderbufferStorageMultisample != null && framebufferRenderbuffer != null;
    }
}

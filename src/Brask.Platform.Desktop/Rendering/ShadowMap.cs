using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The key light's depth maps: one of the casters that stay put, redrawn only when they or the
/// light's box change, and the one lookups read, which is that map with the moving casters drawn
/// over it each frame. Only the part the moving casters touched is copied back from the first, so
/// a frame costs little more than its moving casters, and a pixel makes one lookup. Their
/// orthographic box is fitted around the slice of the camera's view out to the shadow distance,
/// snapped to whole texels so shadows do not shimmer.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float CasterMargin = 40f;

    private uint frameFramebuffer;
    private uint frameTexture;
    private uint stillFramebuffer;
    private uint stillTexture;

    /// <summary>Where the map lookups read may differ from the still casters' map; everywhere else the two are the same.</summary>
    private TexelRect frameDiffers;

    public int Size { get; private set; }

    /// <summary>Changes whenever the maps are made anew (their contents are then lost).</summary>
    public int Generation { get; private set; }

    /// <summary>The map lookups read: the still casters' depth with this frame's moving casters drawn over it.</summary>
    public uint FrameTexture => frameTexture;

    /// <summary>
    /// Whether the still casters' map can be copied into the frame's map. Without the call
    /// (no GLX loader), every caster is drawn into the frame's map each frame instead.
    /// </summary>
    public bool KeepsStillCasters { get; init; }

    private readonly DepthCopy copy = new();

    /// <summary>Lookups compare and filter in the sampler (four texels each) rather than in the shader.</summary>
    public bool HardwareCompare { get; }

    public ShadowMap(bool hardwareCompare) => HardwareCompare = hardwareCompare;

    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>World size of one texel.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Depth range of the light box in world units.</summary>
    public float DepthRange { get; private set; }

    public void EnsureSize(int size)
    {
        if (size == Size && frameFramebuffer != 0) return;
        Release();
        Size = size;
        (frameFramebuffer, frameTexture) = CreateMap(size, lookedUp: true);
        (stillFramebuffer, stillTexture) = CreateMap(size, lookedUp: false);
        frameDiffers = TexelRect.Whole(size);
        Generation++;
    }

    public void Fit(Camera camera, Vector3 lightDirection, float shadowDistance)
    {
        float far = Math.Min(camera.FarClip, Math.Max(shadowDistance, camera.NearClip + 0.1f));
        var (centre, radius) = FrustumSphere(camera, camera.NearClip, far);
        var direction = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Transform.LookRotation(direction, up);
        TexelWorldSize = 2f * radius / Size;
        var lightFromWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var centreInLight = Vector3.Transform(centre, lightFromWorld);
        centreInLight.X = MathF.Floor(centreInLight.X / TexelWorldSize) * TexelWorldSize;
        centreInLight.Y = MathF.Floor(centreInLight.Y / TexelWorldSize) * TexelWorldSize;
        float near = centreInLight.Z - radius - CasterMargin;
        float farZ = centreInLight.Z + radius;
        DepthRange = farZ - near;
        var view = lightFromWorld * Matrix4x4.CreateTranslation(-centreInLight.X, -centreInLight.Y, -near);
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / DepthRange, 0,
            0, 0, -1f, 1);
        LightViewProjection = view * projection;
    }

    /// <summary>Starts drawing the casters that stay put into their map, kept between frames.</summary>
    public void BeginStill()
    {
        Begin(stillFramebuffer);
        frameDiffers = TexelRect.Whole(Size);
    }

    /// <summary>Whether the frame's map may differ from the still casters' map.</summary>
    public bool FrameDiffersFromStill => !frameDiffers.IsEmpty;

    /// <summary>
    /// Starts drawing this frame's moving casters, which lie within <paramref name="casters"/>
    /// (world space), into the frame's map. The part that the last frame's moving casters and
    /// this frame's touch is first made the still casters' map again. Without
    /// <see cref="KeepsStillCasters"/>, the whole map is cleared, for every caster to be drawn.
    /// </summary>
    public void BeginFrame(Bounds? casters)
    {
        if (!KeepsStillCasters)
        {
            Begin(frameFramebuffer);
            return;
        }
        var touched = casters is { } bounds ? TexelsOf(bounds) : TexelRect.Empty;
        var restore = frameDiffers.Union(touched);
        frameDiffers = touched;
        Rlgl.EnableFramebuffer(frameFramebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (!restore.IsEmpty) copy.Copy(stillTexture, restore);
    }

    public void Dispose()
    {
        Release();
        copy.Dispose();
    }

    private void Release()
    {
        // Unloading a framebuffer also deletes its depth texture.
        if (frameFramebuffer != 0) Rlgl.UnloadFramebuffer(frameFramebuffer);
        if (stillFramebuffer != 0) Rlgl.UnloadFramebuffer(stillFramebuffer);
        frameFramebuffer = stillFramebuffer = 0;
        frameTexture = stillTexture = 0;
        Size = 0;
    }

    private void Begin(uint framebuffer)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>The texels the light's view of a world box covers, with a texel to spare on each side.</summary>
    private TexelRect TexelsOf(Bounds bounds)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var min = bounds.Min;
        var max = bounds.Max;
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(point, 1f), LightViewProjection);
            x0 = MathF.Min(x0, clip.X);
            y0 = MathF.Min(y0, clip.Y);
            x1 = MathF.Max(x1, clip.X);
            y1 = MathF.Max(y1, clip.Y);
        }
        int Texel(float clip, int round) => Math.Clamp((int)MathF.Floor((clip * 0.5f + 0.5f) * Size) + round, 0, Size);
        return new TexelRect(Texel(x0, -1), Texel(y0, -1), Texel(x1, 2), Texel(y1, 2));
    }

    private (uint Framebuffer, uint Texture) CreateMap(int size, bool lookedUp)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("A shadow map framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        if (lookedUp && HardwareCompare && !GlMultisample.MakeShadowSampler(texture))
            throw new InvalidOperationException("The shadow map's compare sampler could not be set up.");
        if (!lookedUp && KeepsStillCasters && !GlMultisample.MakeNearestSampler(texture))
            throw new InvalidOperationException("The still casters' map could not be set up for copying.");
        return (framebuffer, texture);
    }

    private static (Vector3 Centre, float Radius) FrustumSphere(Camera camera, float near, float far)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = camera.Aspect;
        Span<Vector3> corners = stackalloc Vector3[8];
        int index = 0;
        foreach (float depth in (ReadOnlySpan<float>)[near, far])
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    corners[index++] = camera.Transform.Position +
                        Vector3.Transform(new Vector3(sx * tanHalf * aspect * depth, sy * tanHalf * depth, depth), camera.Transform.Rotation);
        var centre = Vector3.Zero;
        foreach (var corner in corners) centre += corner;
        centre /= 8f;
        float radius = 0f;
        foreach (var corner in corners) radius = Math.Max(radius, Vector3.Distance(centre, corner));
        return (centre, MathF.Ceiling(radius));
    }
}

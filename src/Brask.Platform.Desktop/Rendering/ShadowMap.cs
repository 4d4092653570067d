using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The key light's depth maps, one for casters that stay put (redrawn only when they or the light's
/// box change) and one for those that move (redrawn each frame); a lookup takes the nearer of the
/// two. Their orthographic box is fitted around the slice of the camera's
/// view out to the shadow distance, snapped to whole texels so shadows do not shimmer.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float CasterMargin = 40f;

    private uint movingFramebuffer;
    private uint movingTexture;
    private uint stillFramebuffer;
    private uint stillTexture;

    /// <summary>Where the moving map may hold depth from earlier draws; everywhere else it is clear.</summary>
    private TexelRect movingHeld;

    public int Size { get; private set; }

    /// <summary>Changes whenever the maps are made anew (their contents are then lost).</summary>
    public int Generation { get; private set; }

    /// <summary>Depth of the casters that stayed put, kept between frames while they and the light's box do.</summary>
    public uint StillTexture => stillTexture;

    /// <summary>Depth of the casters that moved, drawn every frame.</summary>
    public uint MovingTexture => movingTexture;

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
        if (size == Size && movingFramebuffer != 0) return;
        Dispose();
        Size = size;
        (movingFramebuffer, movingTexture) = CreateMap(size);
        (stillFramebuffer, stillTexture) = CreateMap(size);
        movingHeld = TexelRect.Whole(size);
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
    public void BeginStill() => Begin(stillFramebuffer);

    /// <summary>Whether the moving map may hold depth from earlier draws.</summary>
    public bool MovingMapHoldsDepth => !movingHeld.IsEmpty;

    /// <summary>
    /// Starts drawing this frame's moving casters, which lie within <paramref name="casters"/>
    /// (world space), into their map. Only what the last draw and this one touch is cleared:
    /// clearing the whole of a large map is a large part of a software rasterizer's frame.
    /// </summary>
    public void BeginMoving(Bounds? casters)
    {
        Rlgl.EnableFramebuffer(movingFramebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        var touched = casters is { } bounds ? TexelsOf(bounds) : TexelRect.Empty;
        var clear = movingHeld.Union(touched);
        movingHeld = touched;
        if (clear.IsEmpty) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clear.X0, clear.Y0, clear.Width, clear.Height);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        // Unloading a framebuffer also deletes its depth texture.
        if (movingFramebuffer != 0) Rlgl.UnloadFramebuffer(movingFramebuffer);
        if (stillFramebuffer != 0) Rlgl.UnloadFramebuffer(stillFramebuffer);
        movingFramebuffer = stillFramebuffer = 0;
        movingTexture = stillTexture = 0;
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

    private (uint Framebuffer, uint Texture) CreateMap(int size)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("A shadow map framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        if (HardwareCompare && !GlMultisample.MakeShadowSampler(texture))
            throw new InvalidOperationException("The shadow map's compare sampler could not be set up.");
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

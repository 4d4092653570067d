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

    /// <summary>Starts drawing this frame's moving casters into their map.</summary>
    public void BeginMoving() => Begin(movingFramebuffer);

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

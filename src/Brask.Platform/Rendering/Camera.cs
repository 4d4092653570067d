using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), with +x to the right of the
/// picture and +y up. Enabled cameras render every frame, by <see cref="Depth"/>, into their
/// target or the window; a disabled camera renders only when <see cref="Render"/> is called.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The solid colour the picture is cleared to; its alpha is kept in off-screen targets.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Recorded; the renderer draws in 8-bit colour either way.</summary>
    public bool AllowHdr { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The main camera of the active scene, if it is set, active and enabled.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = Scene.Active;
            if (scene == null) return null;
            var main = SceneRendering.Of(scene).MainCamera;
            return main is { IsActiveAndEnabled: true } ? main : null;
        }
    }

    /// <summary>
    /// The widest picture, width over height, that the camera draws: on a wider surface it draws a
    /// column of this aspect, as high as the surface and centred on it. No limit unless set.
    /// </summary>
    public float MaxAspect { get; set; } = float.PositiveInfinity;

    /// <summary>Where the camera draws: in pixels from the top-left corner of its target, or of the screen when it has none.</summary>
    public Rect PixelRect => TargetTexture is { } target ? PixelRectIn(target.Width, target.Height) : PixelRectIn(Input.ScreenWidth, Input.ScreenHeight);

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Where the camera draws on a surface of this size: all of it, or the centred column that <see cref="MaxAspect"/> allows.</summary>
    public Rect PixelRectIn(int surfaceWidth, int surfaceHeight)
    {
        int width = surfaceWidth;
        if (MaxAspect > 0f && surfaceWidth > surfaceHeight * MaxAspect)
            width = Math.Max(1, (int)MathF.Round(surfaceHeight * MaxAspect));
        return new Rect((surfaceWidth - width) / 2, 0f, width, surfaceHeight);
    }

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (row-vector convention): +x right, +y up, +z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// View to clip space for GL (depth -1..1), left-handed: a point ahead (+z) with +x lands
    /// right of centre, so the picture is not mirrored.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float near = NearClip, far = FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// The ray from the camera through a point of the screen, in pixels from the top-left corner
    /// (x right, y down), the way pointer positions are given.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var rect = PixelRect;
        return ViewportPointToRay(new Vector2((screenPoint.X - rect.X) / Math.Max(1f, rect.Width), (screenPoint.Y - rect.Y) / Math.Max(1f, rect.Height)));
    }

    /// <summary>The ray through a point of the picture given as 0..1 from the top-left corner.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewportPoint.X * 2f - 1f) * tanHalf * Aspect, (1f - viewportPoint.Y * 2f) * tanHalf, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>
    /// A world point's place on the screen: x and y in pixels from the top-left corner, z its
    /// distance ahead of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rect = PixelRect;
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewMatrix * ProjectionMatrix(Aspect));
        float depth = Vector3.Transform(worldPoint, ViewMatrix).Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        return new Vector3(rect.X + (clip.X / clip.W * 0.5f + 0.5f) * rect.Width, rect.Y + (0.5f - clip.Y / clip.W * 0.5f) * rect.Height, depth);
    }

    /// <summary>Renders this camera once, now, into its target (or the window when it has none).</summary>
    public void Render() => Graphics.Backend.RenderCamera(this);

    /// <summary>
    /// Renders once into a fresh multisampled target of the given size and reads it back: an RGBA
    /// texture, 8 bits a channel, no mipmaps, alpha 0 where nothing was drawn. Null headless.
    /// </summary>
    public Texture? RenderToTexture(int width, int height, string name = "")
    {
        var previous = TargetTexture;
        var target = new RenderTarget(width, height, depthBits: 24, samples: 4, name: name);
        try
        {
            TargetTexture = target;
            Render();
            var texture = new Texture(width, height, name) { Mipmaps = false, Linear = true };
            if (!target.ReadPixels(texture)) return null;
            texture.Apply();
            return texture;
        }
        finally
        {
            TargetTexture = previous;
            target.Release();
        }
    }

    /// <summary>Makes this the scene's main camera.</summary>
    public void MakeMain() => SceneRendering.Of(Scene).MainCamera = this;

    protected override void OnCreate() => SceneRendering.Of(Scene).Add(this);

    protected override void OnTeardown()
    {
        var rendering = SceneRendering.Of(Scene);
        rendering.Remove(this);
        if (rendering.MainCamera == this) rendering.MainCamera = null;
    }
}

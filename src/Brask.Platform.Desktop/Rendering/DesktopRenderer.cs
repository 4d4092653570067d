using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Draws the scene model with GL. A camera's render: its lights, the key light's shadow casters
/// and shadow maps, the visible parts grouped by mesh and material into instanced draws, opaque
/// surfaces, trails, then blended parts back to front. Create and use it on the window's thread,
/// with its GL context current.
/// </summary>
public sealed class DesktopRenderer : IRenderBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly PrimitiveMeshes meshes = new();
    private readonly FrameLights lights = new();
    private readonly BakedLighting lighting = new();
    private readonly SurfacePrograms surfacePrograms;
    private readonly ShadowPass shadows;
    private readonly SurfaceBatches surfaces;
    private readonly SurfacePass surfacePass;
    private readonly List<Camera> cameraOrder = new();
    private readonly HashSet<OffscreenTarget> targets = new();
    private readonly TextureCache textures;
    private readonly WindowTarget windowTarget = new();
    private readonly BatchDrawer drawer;
    private SurfaceProgramSet programsThisRender;

    /// <param name="textures">Where material textures are uploaded; the process's shared cache when null.</param>
    /// <param name="options">How to draw where there are equivalent ways; the GL driver's choice when null.</param>
    public DesktopRenderer(TextureCache? textures = null, RendererOptions? options = null)
    {
        this.textures = textures ?? TextureCache.Shared;
        Options = options ?? RendererOptions.ForDriver();
        drawer = new BatchDrawer(Options.UseBaseInstance, Stats);
        var packer = new InstancePacker(Stats);
        surfacePrograms = new SurfacePrograms { RendersToSettle = Options.RendersToSettleLighting };
        shadows = new ShadowPass(Options.KeepStillCasters, meshes, packer, drawer, Stats);
        surfaces = new SurfaceBatches(Options.WideShadowFilter, meshes, packer, Stats);
        surfacePass = new SurfacePass(drawer, this.textures, lights);
        programsThisRender = surfacePrograms.Live;
    }

    public RenderStats Stats { get; } = new();

    public RendererOptions Options { get; }

    /// <summary>Whether the last render drew with the lighting written into its programs.</summary>
    internal bool LastRenderBaked => programsThisRender.Lighting != null;

    /// <summary>Renders every enabled camera of the scene: those with a target first, then onto the window by depth.</summary>
    public void RenderScene(Scene scene)
    {
        var rendering = SceneRendering.Of(scene);
        cameraOrder.Clear();
        var cameras = rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && !SceneRendering.IsPendingDestroy(cameras[i].SceneObject)) cameraOrder.Add(cameras[i]);
        cameraOrder.Sort(CameraOrder);
        foreach (var camera in cameraOrder)
            if (camera.TargetTexture is { IsReleased: false }) RenderCamera(camera);
        RenderWindowCameras();
        cameraOrder.Clear();
    }

    public void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target == null)
        {
            RenderInto(camera, 0, WindowSurface.Width, WindowSurface.Height);
            return;
        }
        if (target.IsReleased) return;
        var gpu = TargetFor(target);
        uint previousFramebuffer = Rlgl.GetActiveFramebuffer();
        RenderInto(camera, gpu.DrawTarget, gpu.Width, gpu.Height);
        gpu.Resolve();
        if (previousFramebuffer != 0) Rlgl.EnableFramebuffer(previousFramebuffer);
        WindowSurface.RestoreViewport();
    }

    public bool ReadPixels(RenderTarget target, Texture destination)
    {
        if (target.BackendData is not OffscreenTarget gpu) return false;
        if (destination.Width != gpu.Width || destination.Height != gpu.Height) return false;
        gpu.Read(destination);
        return true;
    }

    public void Release(RenderTarget target)
    {
        if (target.BackendData is OffscreenTarget gpu)
        {
            targets.Remove(gpu);
            gpu.Dispose();
        }
        target.BackendData = null;
    }

    /// <summary>Once a frame after drawing: lets the texture cache free what is no longer used.</summary>
    public void EndFrame() => textures.EndFrame();

    public void Dispose()
    {
        foreach (var target in targets) target.Dispose();
        targets.Clear();
        windowTarget.Dispose();
        surfaces.Dispose();
        shadows.Dispose();
        meshes.Dispose();
        surfacePrograms.Dispose();
    }

    private void RenderWindowCameras()
    {
        uint framebuffer = 0;
        bool any = false;
        foreach (var camera in cameraOrder)
        {
            if (camera.TargetTexture != null) continue;
            if (!any) framebuffer = BeginWindowPicture(camera);
            any = true;
            var (width, height) = windowTarget.Picture;
            RenderInto(camera, framebuffer, width, height);
        }
        if (any && framebuffer != 0) windowTarget.Present();
    }

    /// <summary>
    /// The framebuffer the window's cameras draw into this frame, and its size in the window
    /// target's <see cref="WindowTarget.Picture"/>. The picture drawn off the window replaces the
    /// whole window, so where the first camera leaves a part of it, the part is cleared as the window is.
    /// </summary>
    private uint BeginWindowPicture(Camera first)
    {
        uint framebuffer = windowTarget.Begin(WindowSurface.Width, WindowSurface.Height, Graphics.Display.AntiAliasing, Options.UseEdgeFilter, Options.MaxPicturePixels);
        var (width, height) = windowTarget.Picture;
        if (framebuffer == 0 || Covers(first.PixelRectIn(width, height), width, height)) return framebuffer;
        Rlgl.EnableFramebuffer(framebuffer);
        var background = WindowSurface.Background;
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        Rlgl.ClearScreenBuffers();
        return framebuffer;
    }

    private static bool Covers(Rect rect, int width, int height) => rect.X <= 0f && rect.Y <= 0f && rect.Width >= width && rect.Height >= height;

    private OffscreenTarget TargetFor(RenderTarget target)
    {
        if (target.BackendData is OffscreenTarget existing) return existing;
        var created = new OffscreenTarget(target.Width, target.Height, target.Samples);
        targets.Add(created);
        target.BackendData = created;
        return created;
    }

    /// <summary>One camera's render into a framebuffer (0: the window's) of this size, its steps in the order they run.</summary>
    private void RenderInto(Camera camera, uint framebuffer, int surfaceWidth, int surfaceHeight)
    {
        var area = camera.PixelRectIn(surfaceWidth, surfaceHeight);
        Rlgl.DrawRenderBatchActive();
        var saved = SavedGlState.Capture();
        var rendering = SceneRendering.Of(camera.Scene);
        var settings = rendering.Settings;
        var display = Graphics.Display;

        lights.Collect(rendering, camera, display.Shadows);
        shadows.CollectCasters(rendering, camera, lights.ShadowLight);
        var shadowLight = shadows.HasCasters ? lights.ShadowLight : null;
        ChoosePrograms(settings, shadowed: shadowLight != null);
        bool movingCastersAfter = shadowLight != null && shadows.DrawMaps(camera, shadowLight, display);
        if (shadowLight == null) shadows.SkipMaps();
        // A software rasterizer draws the shadow maps while the surfaces are gathered.
        drawer.Flush();

        surfaces.Collect(rendering, camera, (int)area.Height);
        surfaces.ChooseFeatures(settings, shadowLight, shadows.Map.HardwareCompare);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(area.Height > 0f ? area.Width / area.Height : 1f);
        surfacePass.Begin(programsThisRender, settings, camera, view * projection, shadowLight != null ? shadows.Map : null);

        BeginTarget(camera, framebuffer, area, Covers(area, surfaceWidth, surfaceHeight), surfaceHeight);
        surfacePass.Draw(surfaces.Opaque, surfaces.Instances);
        BeginBlending();
        Stats.DrawCalls += TrailDrawer.Draw(rendering.Trails, camera, view, projection);
        surfacePass.Draw(surfaces.BlendedFarthestFirst, surfaces.Instances);
        if (movingCastersAfter) shadows.DrawMovingCasters(camera);

        saved.Restore();
        lights.Clear();
        surfaces.Clear();
        shadows.EndRender();
    }

    /// <summary>This render's surface programs: with the lighting written in where that is chosen and it has settled, otherwise reading it from uniforms.</summary>
    private void ChoosePrograms(RenderSettings settings, bool shadowed)
    {
        if (Options.BakeLighting)
        {
            lighting.Capture(lights, settings, shadowed);
            programsThisRender = surfacePrograms.For(lighting);
        }
        else programsThisRender = surfacePrograms.Live;
    }

    /// <summary>Binds the framebuffer and clears the camera's area of it (GL counts rows from the bottom).</summary>
    private static void BeginTarget(Camera camera, uint framebuffer, Rect area, bool wholeSurface, int surfaceHeight)
    {
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
        int x = (int)area.X, y = surfaceHeight - (int)(area.Y + area.Height), width = (int)area.Width, height = (int)area.Height;
        Rlgl.Viewport(x, y, width, height);
        var clear = camera.BackgroundColor;
        Rlgl.ClearColor(Color.ToByte(clear.R), Color.ToByte(clear.G), Color.ToByte(clear.B), Color.ToByte(clear.A));
        Rlgl.EnableDepthMask();
        if (!wholeSurface)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, width, height);
        }
        Rlgl.ClearScreenBuffers();
        if (!wholeSurface) Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
    }

    private static void BeginBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
    }

    // Sorting with a comparer object makes a delegate on every call; this is made once.
    private static readonly Comparison<Camera> CameraOrder = (a, b) => a.Depth.CompareTo(b.Depth);
}

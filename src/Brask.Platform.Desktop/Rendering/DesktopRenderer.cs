using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Draws the scene model with GL: parts grouped by mesh and material into instanced draws, a
/// shadow map from the key light, lit and unlit surfaces, trails, then blended parts back to
/// front. Create and use it on the window's thread.
/// </summary>
public sealed class DesktopRenderer : IRenderBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Opaque and shadow-casting triangles submitted between flushes, so a software rasterizer starts on them while later ones are submitted.</summary>
    private const int TrianglesPerFlush = 8000;

    private readonly PrimitiveMeshes meshes = new();
    private static readonly bool HardwareShadows = GlMultisample.Available;

    private readonly SurfacePrograms programs = new();
    private readonly GpuProgram depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly InstanceBuffer casterInstances = new();
    private readonly InstanceBuffer surfaceInstances = new();
    private readonly ShadowMap shadowMap = new(HardwareShadows);
    private readonly BatchSet opaque = new();
    private readonly BatchSet casters = new();
    private readonly BatchSet stillCasters = new();
    private readonly SettledCasters settled = new();
    private readonly BatchSet blended = new();
    private readonly List<DrawBatch> blendedOrder = new();
    private readonly FrameLights lights = new();
    private readonly BakedLighting lighting = new();
    private ProgramSet renderPrograms;
    private readonly List<Camera> cameraOrder = new();
    private readonly HashSet<OffscreenTarget> targets = new();
    private readonly TextureCache textures;
    private readonly WindowTarget windowTarget = new();
    private SurfaceInstance[] packed = new SurfaceInstance[256];
    private Material? termsMaterial;
    private SurfaceInstance terms;
    private bool shadowsThisRender;
    private Bounds? movingCasterBounds;
    private Camera? movingMapCamera;
    private Matrix4x4 movingMapViewProjection;
    private int movingMapGeneration = -1;
    private int trianglesSinceFlush;

    public DesktopRenderer(TextureCache? textures = null)
    {
        this.textures = textures ?? TextureCache.Shared;
        renderPrograms = programs.Live;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>
    /// How the window's picture is anti-aliased: by an edge filter (true) or by multisampling
    /// (false); unset, the filter on software GL and multisampling elsewhere.
    /// </summary>
    public bool? UseEdgeFilter { get; set; }

    /// <summary>
    /// Whether soft shadows take four filtered lookups per map (a wider penumbra) rather than one;
    /// unset, four on hardware GL and one on software GL, where each lookup is a large part of a
    /// pixel's cost.
    /// </summary>
    public bool? WideShadowFilter { get; set; }

    /// <summary>
    /// Whether lights, ambient light and fog that stay the same are written into the surface
    /// programs as constants; unset, on software GL, where reading uniforms is a large part of a
    /// pixel's cost. Lights that keep changing are read from uniforms either way.
    /// </summary>
    public bool? BakeLighting { get; set; }

    /// <summary>Whether draws name their first instance (where the context can) rather than re-point the instance attributes.</summary>
    internal bool UseBaseInstance { get; set; } = GlBaseInstance.Available;

    /// <summary>Whether the casters that stay put keep a depth map of their own (where the context can copy it) rather than being drawn every frame.</summary>
    internal bool KeepStillCasters
    {
        get => shadowMap.KeepsStillCasters;
        set => shadowMap.KeepsStillCasters = value;
    }

    /// <summary>Whether the last render drew with the lighting written into its programs.</summary>
    internal bool LastRenderBaked => renderPrograms.Lighting != null;

    /// <summary>Renders a lighting must stay the same in before it is written into programs.</summary>
    internal int RendersToSettleLighting
    {
        get => programs.RendersToSettle;
        set => programs.RendersToSettle = value;
    }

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

    private void RenderWindowCameras()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        uint framebuffer = 0;
        bool any = false;
        foreach (var camera in cameraOrder)
        {
            if (camera.TargetTexture != null) continue;
            if (!any) framebuffer = windowTarget.Begin(width, height, Graphics.Display.AntiAliasing, UseEdgeFilter ??= GlDriver.IsSoftwareRasterizer);
            any = true;
            RenderInto(camera, framebuffer, width, height);
        }
        if (any && framebuffer != 0) windowTarget.Present();
    }

    public void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target == null)
        {
            RenderInto(camera, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return;
        }
        if (target.IsReleased) return;
        var gpu = TargetFor(target);
        uint previousFramebuffer = Rlgl.GetActiveFramebuffer();
        RenderInto(camera, gpu.DrawTarget, gpu.Width, gpu.Height);
        gpu.Resolve();
        if (previousFramebuffer != 0) Rlgl.EnableFramebuffer(previousFramebuffer);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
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
        casterInstances.Dispose();
        surfaceInstances.Dispose();
        shadowMap.Dispose();
        meshes.Dispose();
        programs.Dispose();
        depth.Dispose();
    }

    private OffscreenTarget TargetFor(RenderTarget target)
    {
        if (target.BackendData is OffscreenTarget existing) return existing;
        var created = new OffscreenTarget(target.Width, target.Height, target.Samples);
        targets.Add(created);
        target.BackendData = created;
        return created;
    }

    private void RenderInto(Camera camera, uint framebuffer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        uint previousFramebuffer = Rlgl.GetActiveFramebuffer();
        var rendering = SceneRendering.Of(camera.Scene);
        var display = Graphics.Display;
        lights.Collect(rendering, camera, display.Shadows);
        CollectCasters(rendering, camera);
        shadowsThisRender = lights.ShadowLight != null && (casters.Batches.Count > 0 || stillCasters.Batches.Count > 0);
        ChoosePrograms(rendering.Settings);
        bool movingCastersAfter = shadowsThisRender && DrawShadowMap(camera, display);
        // A render without shadows leaves the moving map behind what its casters have done since.
        if (!shadowsThisRender) movingMapCamera = null;
        // A software rasterizer draws the shadow maps while the surfaces are gathered.
        GlFlush.Now();
        trianglesSinceFlush = 0;
        CollectSurfaces(rendering, camera, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(height > 0 ? (float)width / height : 1f);
        AssignFeatures(rendering.Settings);
        BeginTarget(camera, framebuffer, width, height);
        DrawOpaque(rendering.Settings, camera, view * projection);
        BeginBlending();
        Stats.DrawCalls += TrailDrawer.Draw(rendering.Trails, camera, view, projection);
        DrawBlended(rendering.Settings, camera, view * projection);
        if (movingCastersAfter) DrawMovingCasters(camera);
        EndRender(savedProjection, savedModelview, previousFramebuffer);
    }

    private void ChoosePrograms(RenderSettings settings)
    {
        if (BakeLighting ??= GlDriver.IsSoftwareRasterizer)
        {
            lighting.Capture(lights, settings, shadowsThisRender);
            renderPrograms = programs.For(lighting);
        }
        else renderPrograms = programs.Live;
    }

    /// <summary>
    /// The key light's casters, split into those that stayed put and those that moved, packed into
    /// their own instance buffer so that the surfaces can be packed while the shadow maps are drawn.
    /// </summary>
    private void CollectCasters(SceneRendering rendering, Camera camera)
    {
        casters.Clear();
        stillCasters.Clear();
        movingCasterBounds = null;
        var shadowLight = lights.ShadowLight;
        var renderers = rendering.Renderers;
        settled.Begin(renderers.Count);
        if (shadowLight == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            int layer = renderer.SceneObject.Layer;
            if (!renderer.CastShadows || !camera.Sees(layer) || !shadowLight.Lights(layer) || !renderer.IsDrawn || renderer.SharedMaterial!.IsBlended) continue;
            var mesh = renderer.Mesh == null ? meshes.Coarse(renderer.Shape) : renderer.Mesh.BackendData as GpuMesh;
            if (mesh == null) continue;
            var matrix = renderer.Transform.LocalToWorld;
            bool still = settled.Settled(i, renderer, mesh, matrix);
            if (!still) movingCasterBounds = Encapsulate(movingCasterBounds, renderer.LocalBounds.Transformed(matrix));
            (still ? stillCasters : casters).Get(BatchKey.Caster(mesh), null).Add(matrix, 0, default);
        }
        Pack(casterInstances, casters.Batches, stillCasters.Batches);
    }

    private void CollectSurfaces(SceneRendering rendering, Camera camera, int pictureHeight)
    {
        float pixelsPerUnit = pictureHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        float bias = Math.Max(Graphics.Display.LodBias, 0.01f);
        opaque.Clear();
        blended.Clear();
        termsMaterial = null;
        var eye = camera.Transform.Position;
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.Sees(renderer.SceneObject.Layer) || !renderer.IsDrawn) continue;
            var matrix = renderer.Transform.LocalToWorld;
            bool primitive = renderer.Mesh == null;
            var mesh = primitive ? meshes.Get(renderer.Shape) : renderer.Mesh!.BackendData as GpuMesh;
            if (mesh == null) continue;
            int level = primitive ? PrimitiveMeshes.LevelFor(renderer.Shape, matrix, eye, pixelsPerUnit, bias) : 0;
            if (renderer.SharedMaterial!.IsBlended) AddBlended(renderer, mesh, level, matrix, eye);
            else AddOpaque(renderer, mesh, level, matrix);
        }
        foreach (var batch in opaque.Batches)
            if (batch.Shape is { } shape) batch.Mesh = meshes.Get(shape, batch.Level, IsTextured(batch.Material!));
        Pack(surfaceInstances, opaque.Batches, blended.Batches);
        Stats.Batches += opaque.Batches.Count + blended.Batches.Count;
    }

    /// <summary>Picks each batch's program, and orders the opaque ones by program, then large parts first.</summary>
    private void AssignFeatures(RenderSettings settings)
    {
        foreach (var batch in opaque.Batches) batch.Features = FeaturesOf(batch, settings);
        foreach (var batch in blended.Batches) batch.Features = FeaturesOf(batch, settings);
        // Large parts first: a software rasterizer then shades the ground while the small parts
        // are still being submitted, instead of after the last of them while the frame waits for
        // it. The ground's pixels under small parts are shaded for nothing, which costs less.
        opaque.Batches.Sort(ByProgramThenLargest);
    }

    private SurfaceFeatures FeaturesOf(DrawBatch batch, RenderSettings settings)
    {
        var material = batch.Material!;
        var features = settings.Fog ? SurfaceFeatures.Fog : SurfaceFeatures.None;
        if (IsTextured(material)) features |= SurfaceFeatures.Textured;
        if (material.Shader.Kind != ShaderKind.Lit) return features;
        features |= SurfaceFeatures.Lit;
        if (shadowsThisRender && batch.ReceiveShadows)
        {
            bool soft = lights.ShadowLight!.Shadows == LightShadows.Soft && Graphics.Display.Shadows == ShadowQuality.All
                && (WideShadowFilter ??= !GlDriver.IsSoftwareRasterizer);
            features |= soft ? SurfaceFeatures.SoftShadows : SurfaceFeatures.HardShadows;
            if (shadowMap.HardwareCompare) features |= SurfaceFeatures.HardwareShadows;
        }
        return features;
    }

    private void AddBlended(MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix, Vector3 eye)
    {
        var material = renderer.SharedMaterial!;
        var single = blended.GetSingle(KeyOf(renderer, mesh, level, material, matrix), material);
        single.Add(matrix, level, TermsOf(material));
        single.Distance = Vector3.DistanceSquared(eye, matrix.Translation);
        if (renderer.Mesh == null) single.Mesh = meshes.Get(renderer.Shape, level, IsTextured(material));
    }

    /// <summary>Parts of one shape at one level of detail share a draw whatever their colours (see <see cref="BatchKey"/>).</summary>
    private void AddOpaque(MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix)
    {
        var material = renderer.SharedMaterial!;
        var batch = opaque.Get(KeyOf(renderer, mesh, level, material, matrix), material);
        batch.Add(matrix, level, TermsOf(material));
        if (renderer.Mesh == null) batch.Shape = renderer.Shape;
    }

    private static BatchKey KeyOf(MeshRenderer renderer, GpuMesh mesh, int level, Material material, in Matrix4x4 world) =>
        new(mesh, level, material.Shader.Kind, IsTextured(material) ? material : null, renderer.ReceiveShadows, renderer.SceneObject.Layer, BatchKey.IsLarge(world));

    /// <summary>The material's instance terms, worked out once for a run of parts that share it.</summary>
    private ref readonly SurfaceInstance TermsOf(Material material)
    {
        if (!ReferenceEquals(material, termsMaterial))
        {
            terms = SurfaceInstance.TermsOf(material);
            termsMaterial = material;
        }
        return ref terms;
    }

    private void Pack(InstanceBuffer target, List<DrawBatch> first, List<DrawBatch> second)
    {
        int total = Count(first) + Count(second);
        if (packed.Length < total) packed = new SurfaceInstance[Math.Max(total, packed.Length * 2)];
        Place(second, Place(first, 0));
        target.Upload(packed.AsSpan(0, total));
        Stats.Instances += total;
    }

    private static int Count(List<DrawBatch> batches)
    {
        int total = 0;
        foreach (var batch in batches) total += batch.Count;
        return total;
    }

    private int Place(List<DrawBatch> batches, int next)
    {
        foreach (var batch in batches)
        {
            batch.First = next;
            batch.Instances.CopyTo(packed.AsSpan(next));
            next += batch.Count;
        }
        return next;
    }

    /// <summary>
    /// Brings the shadow maps up to date for this render. Casters that stay put are drawn into a map
    /// of their own only when they or the light's box change; the moving ones into the other map
    /// each frame (which stays clear while none move). True when the moving map is left as the
    /// camera's previous render left it, to be drawn after the surfaces for the next one.
    /// </summary>
    private bool DrawShadowMap(Camera camera, DisplaySettings display)
    {
        var light = lights.ShadowLight!;
        shadowMap.EnsureSize(display.ShadowMapSize);
        shadowMap.Fit(camera, light.Direction, display.ShadowDistance);
        bool stillHolds = settled.CacheHolds(shadowMap.LightViewProjection, shadowMap.Generation);
        // While only the moving casters' places changed, their shadows may lag one frame behind:
        // drawing the map now would make a software rasterizer finish it before any surface can
        // sample it, with the main thread idle meanwhile.
        if (stillHolds && MovingMapHolds(camera)) return true;
        if (!stillHolds && shadowMap.KeepsStillCasters)
        {
            BeginDepthPass();
            shadowMap.BeginStill();
            DrawCasters(stillCasters);
            settled.Cached(shadowMap.LightViewProjection, shadowMap.Generation);
        }
        DrawMovingCasters(camera);
        return false;
    }

    /// <summary>Whether the moving map holds this camera's moving casters from its previous render, in the same light box.</summary>
    private bool MovingMapHolds(Camera camera) =>
        ReferenceEquals(movingMapCamera, camera) && movingMapGeneration == shadowMap.Generation && movingMapViewProjection == shadowMap.LightViewProjection;

    private void BeginDepthPass()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        depth.Use();
        depth.Set(depth.Location("lightViewProjection"), shadowMap.LightViewProjection);
    }

    /// <summary>This render's moving casters into the frame's map, where the camera's next render may find them.</summary>
    private void DrawMovingCasters(Camera camera)
    {
        movingMapCamera = camera;
        movingMapGeneration = shadowMap.Generation;
        movingMapViewProjection = shadowMap.LightViewProjection;
        bool keeps = shadowMap.KeepsStillCasters;
        if (keeps && casters.Batches.Count == 0 && !shadowMap.FrameDiffersFromStill) return;
        // The map's copy is itself a draw: the depth program is made current after it.
        shadowMap.BeginFrame(movingCasterBounds);
        BeginDepthPass();
        if (!keeps) DrawCasters(stillCasters);
        DrawCasters(casters);
    }

    private void DrawCasters(BatchSet set)
    {
        foreach (var batch in set.Batches) Stats.ShadowDrawCalls += DrawInPieces(casterInstances, batch);
    }

    private static void BeginTarget(Camera camera, uint framebuffer, int width, int height)
    {
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        var clear = camera.BackgroundColor;
        Rlgl.ClearColor(Color.ToByte(clear.R), Color.ToByte(clear.G), Color.ToByte(clear.B), Color.ToByte(clear.A));
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
    }

    private void DrawOpaque(RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        GpuProgram? current = null;
        foreach (var batch in opaque.Batches)
        {
            current = Use(batch.Features, current, settings, camera, viewProjection);
            DrawSurface(current, batch);
        }
    }

    /// <summary>The program for <paramref name="features"/>, made current and given the render's uniforms when it is not already.</summary>
    private GpuProgram Use(SurfaceFeatures features, GpuProgram? current, RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        var program = renderPrograms.Get(features);
        if (program != current) PrepareProgram(program, features, settings, camera, viewProjection);
        return program;
    }

    private void CountTriangles(int triangles)
    {
        trianglesSinceFlush += triangles;
        Stats.Triangles += triangles;
        if (trianglesSinceFlush < TrianglesPerFlush) return;
        GlFlush.Now();
        trianglesSinceFlush = 0;
    }

    private static void BeginBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
    }

    private void DrawBlended(RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        if (blended.Batches.Count == 0) return;
        blendedOrder.Clear();
        blendedOrder.AddRange(blended.Batches);
        blendedOrder.Sort(FarthestFirst);
        GpuProgram? current = null;
        foreach (var batch in blendedOrder)
        {
            current = Use(batch.Features, current, settings, camera, viewProjection);
            DrawSurface(current, batch);
        }
        blendedOrder.Clear();
    }

    private void PrepareProgram(GpuProgram program, SurfaceFeatures features, RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        program.Use();
        program.Set(program.Location("viewProjection"), viewProjection);
        program.Set(program.Location("cameraPosition"), camera.Transform.Position);
        program.Set(program.Location("fogColor"), Rgb(settings.FogColor));
        program.Set(program.Location("fogStart"), settings.FogStart);
        program.Set(program.Location("fogEnd"), settings.FogEnd);
        program.Set(program.Location("mainTexture"), 0);
        if ((features & SurfaceFeatures.Lit) != 0) PrepareLighting(program, settings);
    }

    private void PrepareLighting(GpuProgram lit, RenderSettings settings)
    {
        lit.Set(lit.Location("ambient"), Rgb(settings.AmbientLight));
        lit.Set(lit.Location("directionalCount"), lights.DirectionalCount);
        lit.Set(lit.Location("directionalDirection"), lights.DirectionalDirections.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("directionalColor"), lights.DirectionalColors.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("pointCount"), lights.PointCount);
        lit.Set(lit.Location("pointPosition"), lights.PointPositions.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointColor"), lights.PointColors.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointRange"), lights.PointRanges.AsSpan(0, lights.PointCount));
        if (!shadowsThisRender) return;
        var light = lights.ShadowLight!;
        lit.Set(lit.Location("shadowLight"), lights.ShadowIndex);
        lit.Set(lit.Location("shadowMap"), ShaderSources.ShadowUnit);
        lit.Set(lit.Location("lightViewProjection"), shadowMap.LightViewProjection);
        lit.Set(lit.Location("shadowTexel"), 1f / shadowMap.Size);
        lit.Set(lit.Location("shadowStrength"), Math.Clamp(light.ShadowStrength, 0f, 1f));
        lit.Set(lit.Location("shadowBias"), 0.04f / shadowMap.DepthRange);
        lit.Set(lit.Location("shadowNormalOffset"), shadowMap.TexelWorldSize * 1.5f);
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowUnit);
        Rlgl.EnableTexture(shadowMap.FrameTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawSurface(GpuProgram program, DrawBatch batch)
    {
        if ((batch.Features & SurfaceFeatures.Textured) != 0)
        {
            var material = batch.Material!;
            program.Set(program.Location("textureScale"), material.MainTextureScale);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textures.Get(material.MainTexture!).Id);
        }
        if ((batch.Features & SurfaceFeatures.Lit) != 0) program.Set(program.Location("lightMask"), lights.MaskFor(batch.Layer));
        DrawInPieces(surfaceInstances, batch);
    }

    /// <summary>
    /// Draws a batch's instances in pieces of about <see cref="TrianglesPerFlush"/> triangles, each
    /// handed on when submitted: a software rasterizer starts on a flushed piece while the next is
    /// being submitted, instead of waiting for a whole large batch.
    /// </summary>
    private int DrawInPieces(InstanceBuffer instances, DrawBatch batch)
    {
        int perPiece = Math.Max(1, TrianglesPerFlush / Math.Max(1, batch.Mesh.Triangles));
        int draws = 0;
        for (int done = 0; done < batch.Count; done += perPiece, draws++)
        {
            int count = Math.Min(perPiece, batch.Count - done);
            Draw(instances, batch.Mesh, batch.First + done, count);
            CountTriangles(batch.Mesh.Triangles * count);
        }
        return draws;
    }

    private unsafe void Draw(InstanceBuffer instances, GpuMesh mesh, int first, int count)
    {
        if (!mesh.CullBackFaces) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mesh.VertexArray);
        if (UseBaseInstance) DrawFrom(instances, mesh, first, count);
        else
        {
            instances.Bind(first);
            if (mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        Rlgl.DisableVertexArray();
        if (!mesh.CullBackFaces) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
    }

    private static void DrawFrom(InstanceBuffer instances, GpuMesh mesh, int first, int count)
    {
        if (mesh.InstancesPointedAt != instances.Storage)
        {
            instances.Bind(0);
            mesh.InstancesPointedAt = instances.Storage;
        }
        if (mesh.Indexed) GlBaseInstance.DrawElements(mesh.IndexCount, count, first);
        else GlBaseInstance.DrawArrays(mesh.VertexCount, count, first);
    }

    private void EndRender(Matrix4x4 savedProjection, Matrix4x4 savedModelview, uint previousFramebuffer)
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        if (previousFramebuffer != 0) Rlgl.EnableFramebuffer(previousFramebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        lights.Clear();
        opaque.Clear();
        casters.Clear();
        stillCasters.Clear();
        movingCasterBounds = null;
        settled.EndRender();
        blended.Clear();
    }

    private static Bounds Encapsulate(Bounds? union, Bounds bounds) => union is { } sofar ? sofar.Encapsulate(bounds) : bounds;

    private static bool IsTextured(Material material) => material.MainTexture is { IsDestroyed: false };

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    // Sorting with a comparer object makes a delegate on every call; these are made once.
    private static readonly Comparison<Camera> CameraOrder = (a, b) => a.Depth.CompareTo(b.Depth);

    private static readonly Comparison<DrawBatch> ByProgramThenLargest = (a, b) =>
    {
        int byProgram = ((int)b.Features).CompareTo((int)a.Features);
        return byProgram != 0 ? byProgram : b.Size.CompareTo(a.Size);
    };

    private static readonly Comparison<DrawBatch> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
}

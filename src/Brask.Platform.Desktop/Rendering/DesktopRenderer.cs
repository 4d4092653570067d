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

    private readonly GpuProgram lit = new(ShaderSources.SurfaceVertex, HardwareShadows ? ShaderSources.LitFragmentHardwareShadows : ShaderSources.LitFragment);
    private readonly GpuProgram unlit = new(ShaderSources.SurfaceVertex, ShaderSources.UnlitFragment);
    private readonly GpuProgram depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly InstanceBuffer instances = new();
    private readonly ShadowMap shadowMap = new(HardwareShadows);
    private readonly BatchSet opaque = new();
    private readonly BatchSet casters = new();
    private readonly BatchSet stillCasters = new();
    private readonly SettledCasters settled = new();
    private readonly BatchSet blended = new();
    private readonly List<DrawBatch> blendedOrder = new();
    private readonly FrameLights lights = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly HashSet<OffscreenTarget> targets = new();
    private readonly TextureCache textures;
    private Matrix4x4[] packed = new Matrix4x4[256];
    private bool shadowsThisRender;
    private int trianglesSinceFlush;

    public DesktopRenderer(TextureCache? textures = null)
    {
        this.textures = textures ?? TextureCache.Shared;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Renders every enabled camera of the scene: those with a target first, then onto the window by depth.</summary>
    public void RenderScene(Scene scene)
    {
        var rendering = SceneRendering.Of(scene);
        cameraOrder.Clear();
        var cameras = rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && !SceneRendering.IsPendingDestroy(cameras[i].SceneObject)) cameraOrder.Add(cameras[i]);
        cameraOrder.Sort(CameraOrder.Instance);
        foreach (var camera in cameraOrder)
            if (camera.TargetTexture is { IsReleased: false }) RenderCamera(camera);
        foreach (var camera in cameraOrder)
            if (camera.TargetTexture == null) RenderInto(camera, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        cameraOrder.Clear();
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
        instances.Dispose();
        shadowMap.Dispose();
        meshes.Dispose();
        lit.Dispose();
        unlit.Dispose();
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
        Collect(rendering, camera, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(height > 0 ? (float)width / height : 1f);
        shadowsThisRender = lights.ShadowLight != null && (casters.Batches.Count > 0 || stillCasters.Batches.Count > 0);
        if (shadowsThisRender) DrawShadowMap(camera, display);
        BeginTarget(camera, framebuffer, width, height);
        DrawOpaque(lit, ShaderKind.Lit, rendering.Settings, camera, view * projection);
        DrawOpaque(unlit, ShaderKind.Unlit, rendering.Settings, camera, view * projection);
        BeginBlending();
        Stats.DrawCalls += TrailDrawer.Draw(rendering.Trails, camera, view, projection);
        DrawBlended(rendering.Settings, camera, view * projection);
        EndRender(savedProjection, savedModelview, previousFramebuffer);
    }

    private void Collect(SceneRendering rendering, Camera camera, int pictureHeight)
    {
        float pixelsPerUnit = pictureHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        float bias = Math.Max(Graphics.Display.LodBias, 0.01f);
        opaque.Clear();
        casters.Clear();
        stillCasters.Clear();
        blended.Clear();
        var shadowLight = lights.ShadowLight;
        var eye = camera.Transform.Position;
        var renderers = rendering.Renderers;
        settled.Begin(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            int layer = renderer.SceneObject.Layer;
            if (!camera.Sees(layer) || !renderer.IsDrawn) continue;
            var matrix = renderer.Transform.LocalToWorld;
            bool primitive = renderer.Mesh == null;
            var mesh = primitive ? meshes.Get(renderer.Shape) : renderer.Mesh!.BackendData as GpuMesh;
            if (mesh == null) continue;
            int level = primitive ? PrimitiveMeshes.LevelFor(renderer.Shape, matrix, eye, pixelsPerUnit, bias) : 0;
            if (renderer.SharedMaterial!.IsBlended) AddBlended(renderer, mesh, level, matrix, eye);
            else AddOpaque(i, renderer, mesh, level, matrix, shadowLight);
        }
        foreach (var batch in opaque.Batches)
            if (batch.Shape is { } shape) batch.Mesh = meshes.Get(shape, batch.Level);
        // Small parts first, so that large surfaces behind them fail the depth test before shading.
        opaque.Batches.Sort(SmallestFirst.Instance);
        Pack();
    }

    private void AddBlended(MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix, Vector3 eye)
    {
        var single = blended.GetSingle(mesh, renderer.SharedMaterial, renderer.ReceiveShadows, renderer.SceneObject.Layer);
        single.Add(matrix, level);
        single.Distance = Vector3.DistanceSquared(eye, matrix.Translation);
        if (renderer.Mesh == null) single.Mesh = meshes.Get(renderer.Shape, level);
    }

    /// <summary>Parts of one shape and material share a draw, at the detail their nearest one needs.</summary>
    private void AddOpaque(int index, MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix, Light? shadowLight)
    {
        int layer = renderer.SceneObject.Layer;
        bool primitive = renderer.Mesh == null;
        var batch = opaque.Get(mesh, renderer.SharedMaterial, renderer.ReceiveShadows, layer);
        batch.Add(matrix, level);
        if (primitive) batch.Shape = renderer.Shape;
        if (shadowLight == null || !renderer.CastShadows || !shadowLight.Lights(layer)) return;
        var casterMesh = primitive ? meshes.Coarse(renderer.Shape) : mesh;
        bool still = ShadowMap.KeepsStillCasters && settled.Settled(index, renderer, casterMesh, matrix);
        var set = still ? stillCasters : casters;
        set.Get(casterMesh, null, false, 0).Add(matrix, 0);
    }

    private void Pack()
    {
        int total = 0;
        total += Count(opaque.Batches) + Count(casters.Batches) + Count(stillCasters.Batches) + Count(blended.Batches);
        if (packed.Length < total) packed = new Matrix4x4[Math.Max(total, packed.Length * 2)];
        int next = 0;
        next = Place(opaque.Batches, next);
        next = Place(casters.Batches, next);
        next = Place(stillCasters.Batches, next);
        Place(blended.Batches, next);
        instances.Upload(packed.AsSpan(0, total));
        Stats.Batches += opaque.Batches.Count + blended.Batches.Count;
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
            batch.Matrices.CopyTo(packed.AsSpan(next));
            next += batch.Count;
        }
        return next;
    }

    private void DrawShadowMap(Camera camera, DisplaySettings display)
    {
        var light = lights.ShadowLight!;
        shadowMap.EnsureSize(display.ShadowMapSize);
        shadowMap.Fit(camera, light.Direction, display.ShadowDistance);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        depth.Use();
        depth.Set(depth.Location("lightViewProjection"), shadowMap.LightViewProjection);
        // Casters that stay put are drawn into a map of their own only when they or the light's
        // box change; each frame starts from a copy of it and adds the moving casters.
        if (stillCasters.Batches.Count > 0)
        {
            if (!settled.CacheHolds(shadowMap.LightViewProjection, shadowMap.Generation))
            {
                shadowMap.BeginStill();
                DrawCasters(stillCasters);
                settled.Cached(shadowMap.LightViewProjection, shadowMap.Generation);
            }
            shadowMap.BeginFromStill();
        }
        else shadowMap.Begin();
        DrawCasters(casters);
    }

    private void DrawCasters(BatchSet set)
    {
        foreach (var batch in set.Batches)
        {
            Draw(batch.Mesh, batch.First, batch.Count);
            Stats.ShadowDrawCalls++;
            CountTriangles(batch);
        }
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

    private void DrawOpaque(GpuProgram program, ShaderKind kind, RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        bool prepared = false;
        foreach (var batch in opaque.Batches)
        {
            if (batch.Material!.Shader.Kind != kind) continue;
            if (!prepared)
            {
                PrepareProgram(program, settings, camera, viewProjection);
                prepared = true;
            }
            DrawSurface(program, batch);
            CountTriangles(batch);
        }
    }

    private void CountTriangles(DrawBatch batch)
    {
        trianglesSinceFlush += batch.Mesh.Triangles * batch.Count;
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
        blendedOrder.Sort(FarthestFirst.Instance);
        GpuProgram? current = null;
        foreach (var batch in blendedOrder)
        {
            var program = batch.Material!.Shader.Kind == ShaderKind.Lit ? lit : unlit;
            if (program != current)
            {
                PrepareProgram(program, settings, camera, viewProjection);
                current = program;
            }
            DrawSurface(program, batch);
        }
        blendedOrder.Clear();
    }

    private void PrepareProgram(GpuProgram program, RenderSettings settings, Camera camera, Matrix4x4 viewProjection)
    {
        program.Use();
        program.Set(program.Location("viewProjection"), viewProjection);
        program.Set(program.Location("cameraPosition"), camera.Transform.Position);
        program.Set(program.Location("fogEnabled"), settings.Fog ? 1 : 0);
        program.Set(program.Location("fogColor"), Rgb(settings.FogColor));
        program.Set(program.Location("fogStart"), settings.FogStart);
        program.Set(program.Location("fogEnd"), settings.FogEnd);
        program.Set(program.Location("mainTexture"), 0);
        if (program == lit) PrepareLighting(settings);
    }

    private void PrepareLighting(RenderSettings settings)
    {
        lit.Set(lit.Location("ambient"), Rgb(settings.AmbientLight));
        lit.Set(lit.Location("directionalCount"), lights.DirectionalCount);
        lit.Set(lit.Location("directionalDirection"), lights.DirectionalDirections.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("directionalColor"), lights.DirectionalColors.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("pointCount"), lights.PointCount);
        lit.Set(lit.Location("pointPosition"), lights.PointPositions.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointColor"), lights.PointColors.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointRange"), lights.PointRanges.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("shadowLight"), shadowsThisRender ? lights.ShadowIndex : -1);
        lit.Set(lit.Location("shadowMap"), 1);
        if (!shadowsThisRender) return;
        var light = lights.ShadowLight!;
        lit.Set(lit.Location("lightViewProjection"), shadowMap.LightViewProjection);
        lit.Set(lit.Location("shadowTexel"), 1f / shadowMap.Size);
        lit.Set(lit.Location("shadowSoft"), light.Shadows == LightShadows.Soft && Graphics.Display.Shadows == ShadowQuality.All ? 1 : 0);
        lit.Set(lit.Location("shadowStrength"), Math.Clamp(light.ShadowStrength, 0f, 1f));
        lit.Set(lit.Location("shadowBias"), 0.04f / shadowMap.DepthRange);
        lit.Set(lit.Location("shadowNormalOffset"), shadowMap.TexelWorldSize * 1.5f);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawSurface(GpuProgram program, DrawBatch batch)
    {
        var material = batch.Material!;
        var color = material.Color;
        program.Set(program.Location("baseColor"), new Vector4(color.R, color.G, color.B, color.A));
        program.Set(program.Location("textureScale"), material.MainTextureScale);
        var texture = material.MainTexture;
        bool textured = texture is { IsDestroyed: false };
        program.Set(program.Location("useTexture"), textured ? 1 : 0);
        if (textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textures.Get(texture!).Id);
        }
        if (program == lit)
        {
            var emission = material.Emission;
            program.Set(program.Location("metallic"), Math.Clamp(material.Metallic, 0f, 1f));
            program.Set(program.Location("smoothness"), Math.Clamp(material.Smoothness, 0f, 1f));
            program.Set(program.Location("emission"), new Vector3(emission.R, emission.G, emission.B));
            program.Set(program.Location("receiveShadows"), batch.ReceiveShadows ? 1 : 0);
            program.Set(program.Location("lightMask"), lights.MaskFor(batch.Layer));
        }
        Draw(batch.Mesh, batch.First, batch.Count);
    }

    private unsafe void Draw(GpuMesh mesh, int first, int count)
    {
        if (!mesh.CullBackFaces) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mesh.VertexArray);
        instances.Bind(first);
        if (mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        if (!mesh.CullBackFaces) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
    }

    private void EndRender(Matrix4x4 savedProjection, Matrix4x4 savedModelview, uint previousFramebuffer)
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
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
        settled.EndRender();
        blended.Clear();
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();
        public int Compare(Camera? a, Camera? b) => a!.Depth.CompareTo(b!.Depth);
    }

    private sealed class SmallestFirst : IComparer<DrawBatch>
    {
        public static readonly SmallestFirst Instance = new();
        public int Compare(DrawBatch? a, DrawBatch? b) => a!.Size.CompareTo(b!.Size);
    }

    private sealed class FarthestFirst : IComparer<DrawBatch>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(DrawBatch? a, DrawBatch? b) => b!.Distance.CompareTo(a!.Distance);
    }
}

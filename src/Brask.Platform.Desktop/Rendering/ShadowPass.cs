using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The key light's shadow pass: its casters gathered into batches, split into those that stayed
/// put and those that moved, and drawn into the shadow maps. Casters that stay put are drawn into
/// a map of their own only when they or the light's box change; the moving ones into the map that
/// lookups read, each frame (see <see cref="ShadowMap"/>).
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    private readonly GpuProgram depthProgram = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly InstanceBuffer instances = new();
    private readonly BatchSet movingCasters = new();
    private readonly BatchSet stillCasters = new();
    private readonly SettledCasters settled = new();
    private readonly PrimitiveMeshes meshes;
    private readonly InstancePacker packer;
    private readonly BatchDrawer drawer;
    private readonly RenderStats stats;
    private Bounds? movingCasterBounds;

    // Which camera's moving casters the lookups' map holds, and in which light box.
    private Camera? movingMapCamera;
    private Matrix4x4 movingMapViewProjection;
    private int movingMapGeneration = -1;

    public ShadowPass(bool keepStillCasters, PrimitiveMeshes meshes, InstancePacker packer, BatchDrawer drawer, RenderStats stats)
    {
        Map = new ShadowMap(hardwareCompare: GlMultisample.Available) { KeepsStillCasters = keepStillCasters };
        this.meshes = meshes;
        this.packer = packer;
        this.drawer = drawer;
        this.stats = stats;
    }

    public ShadowMap Map { get; }

    /// <summary>Whether the last <see cref="CollectCasters"/> found anything to cast a shadow.</summary>
    public bool HasCasters => movingCasters.Batches.Count > 0 || stillCasters.Batches.Count > 0;

    /// <summary>
    /// The casters of <paramref name="shadowLight"/> that the camera sees, split into those that
    /// stayed put and those that moved, and uploaded into the pass's own instance buffer, so that
    /// the surfaces' instances can be uploaded while the shadow maps are drawn.
    /// </summary>
    public void CollectCasters(SceneRendering rendering, Camera camera, Light? shadowLight)
    {
        movingCasters.Clear();
        stillCasters.Clear();
        movingCasterBounds = null;
        var renderers = rendering.Renderers;
        settled.Begin(renderers.Count);
        movingCasters.Reserve(renderers.Count);
        stillCasters.Reserve(renderers.Count);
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
            (still ? stillCasters : movingCasters).Get(BatchKey.Caster(mesh), null).Add(matrix, 0, default);
        }
        packer.Upload(instances, movingCasters, stillCasters);
    }

    /// <summary>
    /// Brings the shadow maps up to date for this render. True when the lookups' map is left as the
    /// camera's previous render left it, for <see cref="DrawMovingCasters"/> after the surfaces.
    /// </summary>
    public bool DrawMaps(Camera camera, Light light, DisplaySettings display)
    {
        Map.EnsureSize(display.ShadowMapSize);
        Map.Fit(camera, light.Direction, display.ShadowDistance);
        bool stillHolds = settled.CacheHolds(Map.LightViewProjection, Map.Generation);
        // While only the moving casters' places changed, their shadows may lag one frame behind:
        // drawing the map now would make a software rasterizer finish it before any surface can
        // sample it, with the main thread idle meanwhile.
        if (stillHolds && MovingMapHolds(camera)) return true;
        if (!stillHolds && Map.KeepsStillCasters)
        {
            BeginDepthPass();
            Map.BeginStill();
            DrawCasters(stillCasters);
            settled.Cached(Map.LightViewProjection, Map.Generation);
        }
        DrawMovingCasters(camera);
        return false;
    }

    /// <summary>A render without shadows leaves the lookups' map behind what its casters have done since.</summary>
    public void SkipMaps() => movingMapCamera = null;

    /// <summary>This render's moving casters into the lookups' map, where the camera's next render may find them.</summary>
    public void DrawMovingCasters(Camera camera)
    {
        movingMapCamera = camera;
        movingMapGeneration = Map.Generation;
        movingMapViewProjection = Map.LightViewProjection;
        bool keeps = Map.KeepsStillCasters;
        if (keeps && movingCasters.Batches.Count == 0 && !Map.FrameDiffersFromStill) return;
        // The map's copy is itself a draw: the depth program is made current after it.
        Map.BeginFrame(movingCasterBounds);
        BeginDepthPass();
        if (!keeps) DrawCasters(stillCasters);
        DrawCasters(movingCasters);
    }

    public void EndRender()
    {
        movingCasters.Clear();
        stillCasters.Clear();
        movingCasterBounds = null;
        settled.EndRender();
    }

    public void Dispose()
    {
        instances.Dispose();
        Map.Dispose();
        depthProgram.Dispose();
    }

    /// <summary>Whether the lookups' map holds this camera's moving casters from its previous render, in the same light box.</summary>
    private bool MovingMapHolds(Camera camera) =>
        ReferenceEquals(movingMapCamera, camera) && movingMapGeneration == Map.Generation && movingMapViewProjection == Map.LightViewProjection;

    private void BeginDepthPass()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        depthProgram.Use();
        depthProgram.Set(depthProgram.Location("lightViewProjection"), Map.LightViewProjection);
    }

    private void DrawCasters(BatchSet set)
    {
        foreach (var batch in set.Batches) stats.ShadowDrawCalls += drawer.Draw(instances, batch);
    }

    private static Bounds Encapsulate(Bounds? union, Bounds bounds) => union is { } sofar ? sofar.Encapsulate(bounds) : bounds;
}

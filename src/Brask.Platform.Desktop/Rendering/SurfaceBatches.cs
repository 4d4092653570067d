using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// A render's visible parts, gathered into instanced batches and uploaded into one instance
/// buffer: opaque parts of one mesh and level of detail share a batch whatever their colours (see
/// <see cref="BatchKey"/>); blended parts are sorted back to front, and neighbours in that order
/// that could share a batch do, so that a cloud of effect parts of one shape is one draw.
/// </summary>
internal sealed class SurfaceBatches(bool wideShadowFilter, PrimitiveMeshes meshes, InstancePacker packer, RenderStats stats) : IDisposable
{
    private readonly BatchSet opaque = new();
    private readonly BatchSet blended = new();
    private Material? lastMaterial;
    private SurfaceInstance lastMaterialValues;

    public InstanceBuffer Instances { get; } = new();

    /// <summary>The opaque batches, in drawing order once <see cref="ChooseFeatures"/> has run.</summary>
    public List<DrawBatch> Opaque => opaque.Batches;

    public void Collect(SceneRendering rendering, Camera camera, int pictureHeight)
    {
        float pixelsPerUnit = pictureHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        float bias = Math.Max(Graphics.Display.LodBias, 0.01f);
        opaque.Clear();
        blended.Clear();
        lastMaterial = null;
        opaque.Reserve(rendering.Renderers.Count);
        blended.Reserve(rendering.Renderers.Count);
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
        // Sorted before the upload, so that neighbours in drawing order are neighbours in the buffer.
        blended.Batches.Sort(FarthestFirst);
        packer.Upload(Instances, opaque, blended);
        blended.MergeNeighbours(CanShare);
        stats.Batches += opaque.Batches.Count + blended.Batches.Count;
    }

    /// <summary>
    /// Picks each batch's program by what it must compute, and orders the opaque ones by program,
    /// then large parts first. <paramref name="shadowLight"/> is the light whose shadow map this
    /// render has, or null.
    /// </summary>
    public void ChooseFeatures(RenderSettings settings, Light? shadowLight, bool hardwareShadows)
    {
        foreach (var batch in opaque.Batches) batch.Features = FeaturesOf(batch, settings, shadowLight, hardwareShadows);
        foreach (var batch in blended.Batches) batch.Features = FeaturesOf(batch, settings, shadowLight, hardwareShadows);
        // Large parts first: a software rasterizer then shades the ground while the small parts
        // are still being submitted, instead of after the last of them while the frame waits for
        // it. The ground's pixels under small parts are shaded for nothing, which costs less.
        opaque.Batches.Sort(ByProgramThenLargest);
    }

    /// <summary>The blended batches, farthest first.</summary>
    public List<DrawBatch> BlendedFarthestFirst => blended.Batches;

    public void Clear()
    {
        opaque.Clear();
        blended.Clear();
    }

    public void Dispose() => Instances.Dispose();

    private SurfaceFeatures FeaturesOf(DrawBatch batch, RenderSettings settings, Light? shadowLight, bool hardwareShadows)
    {
        var material = batch.Material!;
        var features = settings.Fog ? SurfaceFeatures.Fog : SurfaceFeatures.None;
        if (IsTextured(material)) features |= SurfaceFeatures.Textured;
        if (material.Shader.Kind != ShaderKind.Lit) return features;
        features |= SurfaceFeatures.Lit;
        if (shadowLight != null && batch.ReceiveShadows)
        {
            bool soft = shadowLight.Shadows == LightShadows.Soft && Graphics.Display.Shadows == ShadowQuality.All && wideShadowFilter;
            features |= soft ? SurfaceFeatures.SoftShadows : SurfaceFeatures.HardShadows;
            if (hardwareShadows) features |= SurfaceFeatures.HardwareShadows;
        }
        return features;
    }

    private void AddBlended(MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix, Vector3 eye)
    {
        var material = renderer.SharedMaterial!;
        var single = blended.GetSingle(KeyOf(renderer, mesh, level, material, matrix), material);
        single.Add(matrix, level, MaterialValuesOf(material));
        single.Distance = Vector3.DistanceSquared(eye, matrix.Translation);
        if (renderer.Mesh == null) single.Mesh = meshes.Get(renderer.Shape, level, IsTextured(material));
    }

    /// <summary>Parts of one shape at one level of detail share a draw whatever their colours (see <see cref="BatchKey"/>).</summary>
    private void AddOpaque(MeshRenderer renderer, GpuMesh mesh, int level, in Matrix4x4 matrix)
    {
        var material = renderer.SharedMaterial!;
        var batch = opaque.Get(KeyOf(renderer, mesh, level, material, matrix), material);
        batch.Add(matrix, level, MaterialValuesOf(material));
        if (renderer.Mesh == null) batch.Shape = renderer.Shape;
    }

    private static BatchKey KeyOf(MeshRenderer renderer, GpuMesh mesh, int level, Material material, in Matrix4x4 world) =>
        new(mesh, level, material.Shader.Kind, IsTextured(material) ? material : null, renderer.ReceiveShadows, renderer.SceneObject.Layer, BatchKey.IsLarge(world));

    /// <summary>The material's per-instance values (colour, finish, emission), worked out once for a run of parts that share it.</summary>
    private ref readonly SurfaceInstance MaterialValuesOf(Material material)
    {
        if (!ReferenceEquals(material, lastMaterial))
        {
            lastMaterialValues = SurfaceInstance.ForMaterial(material);
            lastMaterial = material;
        }
        return ref lastMaterialValues;
    }

    private static bool IsTextured(Material material) => material.MainTexture is { IsDestroyed: false };

    private static bool SameTexture(Material a, Material b) => IsTextured(a) ? ReferenceEquals(a, b) : !IsTextured(b);

    // Sorting with a comparer object makes a delegate on every call; these are made once.
    private static readonly Comparison<DrawBatch> ByProgramThenLargest = (a, b) =>
    {
        int byProgram = ((int)b.Features).CompareTo((int)a.Features);
        return byProgram != 0 ? byProgram : b.Size.CompareTo(a.Size);
    };

    private static readonly Comparison<DrawBatch> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Whether two blended parts next to each other in drawing order can be one draw: the same mesh and level and the same program inputs.</summary>
    private static readonly Func<DrawBatch, DrawBatch, bool> CanShare = (a, b) =>
        a.Mesh == b.Mesh && a.Layer == b.Layer && a.ReceiveShadows == b.ReceiveShadows &&
        a.Material!.Shader.Kind == b.Material!.Shader.Kind && SameTexture(a.Material, b.Material);
}

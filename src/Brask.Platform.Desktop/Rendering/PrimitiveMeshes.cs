namespace BraskGame.Platform.Desktop;

/// <summary>The four unit shapes, built and uploaded once.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly GpuMesh[] meshes;

    public PrimitiveMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        meshes = new GpuMesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = GpuMesh.Upload(PrimitiveMeshBuilder.Build(shape));
    }

    public GpuMesh Get(PrimitiveShape shape) => meshes[(int)shape];

    public void Dispose()
    {
        foreach (var mesh in meshes) mesh.Dispose();
    }
}

using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>A mesh in GPU memory: its vertex array and how many indices to draw.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh mesh;
    private readonly bool owned;

    public GpuMesh(Raylib_cs.Mesh uploaded, bool owned, bool cullBackFaces)
    {
        mesh = uploaded;
        this.owned = owned;
        CullBackFaces = cullBackFaces;
    }

    public uint VertexArray => mesh.VaoId;

    public int IndexCount => mesh.TriangleCount * 3;

    public int Triangles => mesh.TriangleCount;

    public unsafe bool Indexed => mesh.Indices != null;

    public int VertexCount => mesh.VertexCount;

    /// <summary>The instance buffer storage this mesh's vertex array has its instance attributes pointed at, from its start.</summary>
    public long InstancesPointedAt { get; set; }

    /// <summary>False for imported meshes, whose winding follows another convention.</summary>
    public bool CullBackFaces { get; }

    public static unsafe GpuMesh Upload(MeshData data)
    {
        var mesh = new Raylib_cs.Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var texCoords = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            texCoords[i] = data.TexCoords[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, owned: true, cullBackFaces: true);
    }

    public void Dispose()
    {
        if (owned && mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}

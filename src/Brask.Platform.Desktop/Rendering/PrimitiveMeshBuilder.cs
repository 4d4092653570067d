using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>Builds the unit shapes: cube of edge 1, sphere of diameter 1, cylinder and capsule of diameter 1 and height 2.</summary>
internal static class PrimitiveMeshBuilder
{
    private const int Segments = 24;
    private const int Rings = 14;

    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(0f),
        PrimitiveShape.Cylinder => Cylinder(),
        _ => Sphere(0.5f),
    };

    private static MeshData Cube()
    {
        var mesh = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int start = mesh.Positions.Count;
            mesh.AddVertex((normal - u - v) * 0.5f, normal, new Vector2(0, 1));
            mesh.AddVertex((normal + u - v) * 0.5f, normal, new Vector2(1, 1));
            mesh.AddVertex((normal + u + v) * 0.5f, normal, new Vector2(1, 0));
            mesh.AddVertex((normal - u + v) * 0.5f, normal, new Vector2(0, 0));
            mesh.AddQuad(start, start + 1, start + 2, start + 3);
        }
        return mesh;
    }

    /// <summary>A sphere of radius 0.5; with a stretch, its halves move apart by that much each way (a capsule).</summary>
    private static MeshData Sphere(float stretch)
    {
        var mesh = new MeshData();
        int rings = stretch > 0f ? Rings + 1 : Rings;
        int equator = Rings / 2;
        for (int ring = 0; ring <= rings; ring++)
        {
            int sphereRing = stretch > 0f && ring > equator ? ring - 1 : ring;
            float latitude = MathF.PI / 2f - MathF.PI * sphereRing / Rings;
            float offset = stretch > 0f ? (ring <= equator ? stretch : -stretch) : 0f;
            for (int segment = 0; segment <= Segments; segment++)
            {
                float longitude = 2f * MathF.PI * segment / Segments;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Cos(longitude));
                mesh.AddVertex(normal * 0.5f + new Vector3(0, offset, 0), normal, new Vector2((float)segment / Segments, (float)ring / rings));
            }
        }
        int stride = Segments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int segment = 0; segment < Segments; segment++)
            {
                int a = ring * stride + segment;
                mesh.AddQuad(a, a + 1, a + 1 + stride, a + stride);
            }
        return mesh;
    }

    private static MeshData Cylinder()
    {
        var mesh = new MeshData();
        for (int segment = 0; segment <= Segments; segment++)
        {
            float angle = 2f * MathF.PI * segment / Segments;
            var normal = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            float u = (float)segment / Segments;
            mesh.AddVertex(normal * 0.5f + Vector3.UnitY, normal, new Vector2(u, 0));
            mesh.AddVertex(normal * 0.5f - Vector3.UnitY, normal, new Vector2(u, 1));
        }
        for (int segment = 0; segment < Segments; segment++)
        {
            int a = segment * 2;
            mesh.AddQuad(a, a + 2, a + 3, a + 1);
        }
        AddCap(mesh, 1f);
        AddCap(mesh, -1f);
        return mesh;
    }

    private static void AddCap(MeshData mesh, float y)
    {
        var normal = new Vector3(0, y, 0);
        int centre = mesh.AddVertex(normal, normal, new Vector2(0.5f, 0.5f));
        for (int segment = 0; segment <= Segments; segment++)
        {
            float angle = 2f * MathF.PI * segment / Segments;
            float x = MathF.Sin(angle), z = MathF.Cos(angle);
            mesh.AddVertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        for (int segment = 0; segment < Segments; segment++)
            mesh.AddTriangle(centre, centre + 1 + segment, centre + 2 + segment);
    }
}

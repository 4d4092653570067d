using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>Builds the unit shapes: cube of edge 1, sphere of diameter 1, cylinder and capsule of diameter 1 and height 2.</summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>
    /// Segments around and rings from pole to pole of the round shapes, from the most detailed level
    /// down; a coarse sphere's three rings bend its outline about as finely as its segments do.
    /// A capsule's halves need an even count and round it up.
    /// </summary>
    public static readonly (int Segments, int Rings)[] Levels = [(24, 14), (10, 6), (6, 3), (5, 3)];

    public static MeshData Build(PrimitiveShape shape, int level)
    {
        var (segments, rings) = Levels[level];
        return shape switch
        {
            PrimitiveShape.Cube => Cube(),
            PrimitiveShape.Sphere => Sphere(0f, segments, rings),
            PrimitiveShape.Cylinder => Cylinder(segments),
            _ => Sphere(0.5f, segments, rings + rings % 2),
        };
    }

    /// <summary>
    /// The same surface without texture coordinates, each point stored once (no seam, one vertex
    /// per pole): fewer vertices to transform, for untextured parts and shadow casters.
    /// </summary>
    public static MeshData BuildPlain(PrimitiveShape shape, int level) => Build(shape, level).Welded();

    private static MeshData Cube()
    {
        var mesh = new MeshData();
        // Each face: its normal, and the directions that are right and up for a viewer facing it,
        // so textures read upright on the sides and unmirrored everywhere.
        ReadOnlySpan<(Vector3 Normal, Vector3 Right, Vector3 Up)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (normal, right, up) in faces)
        {
            int start = mesh.Positions.Count;
            mesh.AddVertex((normal - right - up) * 0.5f, normal, new Vector2(0, 1));
            mesh.AddVertex((normal + right - up) * 0.5f, normal, new Vector2(1, 1));
            mesh.AddVertex((normal + right + up) * 0.5f, normal, new Vector2(1, 0));
            mesh.AddVertex((normal - right + up) * 0.5f, normal, new Vector2(0, 0));
            mesh.AddQuad(start, start + 1, start + 2, start + 3);
        }
        return mesh;
    }

    /// <summary>A sphere of radius 0.5; with a stretch, its halves move apart by that much each way (a capsule).</summary>
    private static MeshData Sphere(float stretch, int segments, int rings)
    {
        var mesh = new MeshData();
        int rows = stretch > 0f ? rings + 1 : rings;
        int equator = rings / 2;
        for (int ring = 0; ring <= rows; ring++)
        {
            int sphereRing = stretch > 0f && ring > equator ? ring - 1 : ring;
            float latitude = MathF.PI / 2f - MathF.PI * sphereRing / rings;
            float offset = stretch > 0f ? (ring <= equator ? stretch : -stretch) : 0f;
            for (int segment = 0; segment <= segments; segment++)
            {
                float longitude = 2f * MathF.PI * segment / segments;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Cos(longitude));
                mesh.AddVertex(normal * 0.5f + new Vector3(0, offset, 0), normal, new Vector2(1f - (float)segment / segments, (float)ring / rows));
            }
        }
        int stride = segments + 1;
        for (int ring = 0; ring < rows; ring++)
            for (int segment = 0; segment < segments; segment++)
            {
                int a = ring * stride + segment;
                mesh.AddQuad(a, a + 1, a + 1 + stride, a + stride);
            }
        return mesh;
    }

    private static MeshData Cylinder(int segments)
    {
        var mesh = new MeshData();
        for (int segment = 0; segment <= segments; segment++)
        {
            float angle = 2f * MathF.PI * segment / segments;
            var normal = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            float u = 1f - (float)segment / segments;
            mesh.AddVertex(normal * 0.5f + Vector3.UnitY, normal, new Vector2(u, 0));
            mesh.AddVertex(normal * 0.5f - Vector3.UnitY, normal, new Vector2(u, 1));
        }
        for (int segment = 0; segment < segments; segment++)
        {
            int a = segment * 2;
            mesh.AddQuad(a, a + 2, a + 3, a + 1);
        }
        AddCap(mesh, 1f, segments);
        AddCap(mesh, -1f, segments);
        return mesh;
    }

    /// <summary>
    /// A flat disc of the rim's points alone, triangulated as a zigzag strip across it: two
    /// triangles fewer than a fan from the centre, none of them long slivers.
    /// </summary>
    private static void AddCap(MeshData mesh, float y, int segments)
    {
        var normal = new Vector3(0, y, 0);
        int rim = mesh.Positions.Count;
        for (int segment = 0; segment < segments; segment++)
        {
            float angle = 2f * MathF.PI * segment / segments;
            float x = MathF.Sin(angle), z = MathF.Cos(angle);
            mesh.AddVertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        int low = 0, high = segments - 1;
        for (bool fromLow = true; high - low >= 2; fromLow = !fromLow)
        {
            if (fromLow) mesh.AddTriangle(rim + low, rim + low + 1, rim + high);
            else mesh.AddTriangle(rim + low, rim + high - 1, rim + high);
            if (fromLow) low++;
            else high--;
        }
    }
}

/*
 * Checks the geometry of the built-in shapes on the CPU, with no window. The first two tests run
 * over each shape and detail level: the plain mesh must match the textured one in triangle count,
 * bounds and area, and triangles must face outwards. The third measures the cylinder's caps
 * against the exact area of their rim polygon. They all read triangles through Corners, which
 * takes three consecutive indices.
 */
using System.Numerics;
using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Pairs each shape with each level, so a shape or level added later is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<PrimitiveShape, int> ShapesAndLevels()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            for (int level = 0; level < PrimitiveMeshBuilder.Levels.Length; level++)
                data.Add(shape, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndLevels))]
    public void The_plain_mesh_is_the_same_surface_with_no_more_vertices(PrimitiveShape shape, int level)
    {
        var textured = PrimitiveMeshBuilder.Build(shape, level);
        var plain = PrimitiveMeshBuilder.BuildPlain(shape, level);

        Assert.Equal(textured.Indices.Count, plain.Indices.Count);
        Assert.True(plain.Positions.Count <= textured.Positions.Count, $"{plain.Positions.Count} plain vertices, {textured.Positions.Count} textured");
        // Bounds rounds to four decimals, which lets exact tuple equality tolerate small float
        // differences.
        Assert.Equal(Bounds(textured), Bounds(plain));
        Assert.Equal(Area(textured), Area(plain), 3);
    }

    [Theory]
    [MemberData(nameof(ShapesAndLevels))]
    public void Every_triangle_faces_outwards(PrimitiveShape shape, int level)
    {
        foreach (var mesh in new[] { PrimitiveMeshBuilder.Build(shape, level), PrimitiveMeshBuilder.BuildPlain(shape, level) })
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                var (a, b, c) = Corners(mesh, i);
                // The shapes are convex around the origin; in the left-handed frame a front face's
                // raw cross product points inwards.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) < 0f, $"triangle {i / 3} of {shape} level {level} faces inwards");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_cylinder_cap_covers_its_rim_polygon_once_with_two_triangles_fewer_than_rim_points(int level)
    {
        int segments = PrimitiveMeshBuilder.Levels[level].Segments;
        var mesh = PrimitiveMeshBuilder.Build(PrimitiveShape.Cylinder, level);
        // Area of a regular n-gon with radius 0.5: n / 2 · r² · sin(2π / n). For n = 4 that is 2 ·
        // 0.25 · 1 = 0.5.
        double polygon = segments / 2.0 * 0.25 * Math.Sin(2 * Math.PI / segments);
        foreach (float top in new[] { 1f, -1f })
        {
            double area = 0;
            int triangles = 0;
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                var (a, b, c) = Corners(mesh, i);
                // Only triangles lying wholly in the cap plane count. The comparison is exact, so
                // cap vertices must sit at precisely 1 or -1.
                if (a.Y != top || b.Y != top || c.Y != top) continue;
                area += Vector3.Cross(b - a, c - a).Length() / 2;
                triangles++;
            }
            // Triangulating a polygon through its own corners takes n - 2 triangles, so 8 rim
            // points give 6, where a fan around a centre vertex would take 8. The area check then
            // rules out overlaps and gaps.
            Assert.Equal(segments - 2, triangles);
            Assert.Equal(polygon, area, 4);
        }
    }

    /// <summary>
    /// The argument first is a position in the index list and must be a multiple of 3, or the
    /// corners would come from two triangles.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(MeshData mesh, int first) =>
        (mesh.Positions[mesh.Indices[first]], mesh.Positions[mesh.Indices[first + 1]], mesh.Positions[mesh.Indices[first + 2]]);

    private static (Vector3 Min, Vector3 Max) Bounds(MeshData mesh)
    {
        // Starting from the opposite extremes lets the first vertex set both limits.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var position in mesh.Positions)
        {
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
        }
        return (Round(min), Round(max));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static double Area(MeshData mesh)
    {
        double area = 0;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = Corners(mesh, i);
            // The cross product's length is the area of the parallelogram on two edges, hence the
            // half.
            area += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return area;
    }
}

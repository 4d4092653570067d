using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Vertices and triangles being built on the CPU. Triangles are wound so that they face the
/// viewer counter-clockwise on screen in the left-handed frame the renderer projects.
/// </summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(texCoord);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners if needed so that it faces along its vertices' normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var outward = Normals[a] + Normals[b] + Normals[c];
        // In a left-handed frame the screen-counter-clockwise order has its raw cross product pointing inwards.
        if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// The same triangles without texture coordinates, with vertices that share a position and a
    /// normal (a texture seam, a pole) stored once.
    /// </summary>
    public MeshData Welded()
    {
        var welded = new MeshData();
        var byPoint = new Dictionary<(Vector3, Vector3), ushort>();
        foreach (ushort index in Indices)
        {
            var key = (Rounded(Positions[index]), Rounded(Normals[index]));
            if (!byPoint.TryGetValue(key, out ushort target))
            {
                target = (ushort)welded.AddVertex(Positions[index], Normals[index], Vector2.Zero);
                byPoint.Add(key, target);
            }
            welded.Indices.Add(target);
        }
        return welded;
    }

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

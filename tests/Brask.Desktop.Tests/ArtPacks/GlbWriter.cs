using System.Numerics;
using System.Text;
using System.Text.Json;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Writes small glTF 2.0 binary models for tests: named nodes, each drawing one box in a named
/// flat-coloured material, placed by the node's translation.
/// </summary>
internal sealed class GlbWriter
{
    private const uint Magic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinaryChunk = 0x004E4942;

    private readonly List<byte> buffer = new();
    private readonly List<object> nodes = new();
    private readonly List<object> meshes = new();
    private readonly List<object> materials = new();
    private readonly List<object> accessors = new();
    private readonly List<object> bufferViews = new();

    /// <summary>Adds a material and gives its index.</summary>
    public int Material(string name, float r, float g, float b)
    {
        materials.Add(new { name, pbrMetallicRoughness = new { baseColorFactor = new[] { r, g, b, 1f }, metallicFactor = 0f } });
        return materials.Count - 1;
    }

    /// <summary>A node named <paramref name="name"/> at <paramref name="position"/> drawing a box of <paramref name="size"/>.</summary>
    public GlbWriter Box(string name, Vector3 position, Vector3 size, int material)
    {
        var (positions, normals, indices) = BoxGeometry(size / 2f);
        int positionAccessor = Add(positions, 3, 5126, 34962, -size / 2f, size / 2f);
        int normalAccessor = Add(normals, 3, 5126, 34962, null, null);
        int indexAccessor = AddIndices(indices);
        meshes.Add(new
        {
            name = name + "Mesh",
            primitives = new[] { new { attributes = new { POSITION = positionAccessor, NORMAL = normalAccessor }, indices = indexAccessor, material } },
        });
        nodes.Add(new { name, mesh = meshes.Count - 1, translation = new[] { position.X, position.Y, position.Z } });
        return this;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var document = new
        {
            asset = new { version = "2.0" },
            scene = 0,
            scenes = new[] { new { nodes = Enumerable.Range(0, nodes.Count).ToArray() } },
            nodes, meshes, materials, accessors, bufferViews,
            buffers = new[] { new { byteLength = buffer.Count } },
        };
        var json = Padded(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(document)), (byte)' ');
        var binary = Padded(buffer.ToArray(), 0);
        using var file = new BinaryWriter(File.Create(path));
        file.Write(Magic);
        file.Write(2u);
        file.Write((uint)(12 + 8 + json.Length + 8 + binary.Length));
        file.Write((uint)json.Length);
        file.Write(JsonChunk);
        file.Write(json);
        file.Write((uint)binary.Length);
        file.Write(BinaryChunk);
        file.Write(binary);
    }

    private int Add(float[] values, int width, int componentType, int target, Vector3? min, Vector3? max)
    {
        int offset = buffer.Count;
        foreach (var value in values) buffer.AddRange(BitConverter.GetBytes(value));
        bufferViews.Add(new { buffer = 0, byteOffset = offset, byteLength = values.Length * 4, target });
        accessors.Add(min is { } low && max is { } high
            ? new { bufferView = bufferViews.Count - 1, componentType, count = values.Length / width, type = "VEC3",
                min = new[] { low.X, low.Y, low.Z }, max = new[] { high.X, high.Y, high.Z } }
            : (object)new { bufferView = bufferViews.Count - 1, componentType, count = values.Length / width, type = "VEC3" });
        return accessors.Count - 1;
    }

    private int AddIndices(ushort[] indices)
    {
        int offset = buffer.Count;
        foreach (var index in indices) buffer.AddRange(BitConverter.GetBytes(index));
        while (buffer.Count % 4 != 0) buffer.Add(0);
        bufferViews.Add(new { buffer = 0, byteOffset = offset, byteLength = indices.Length * 2, target = 34963 });
        accessors.Add(new { bufferView = bufferViews.Count - 1, componentType = 5123, count = indices.Length, type = "SCALAR" });
        return accessors.Count - 1;
    }

    /// <summary>Four corners per face, each face wound counter-clockwise seen from outside.</summary>
    private static (float[] Positions, float[] Normals, ushort[] Indices) BoxGeometry(Vector3 half)
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var indices = new List<ushort>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            ushort first = (ushort)(positions.Count / 3);
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var corner = (normal + a * u + b * v) * half;
                positions.AddRange([corner.X, corner.Y, corner.Z]);
                normals.AddRange([normal.X, normal.Y, normal.Z]);
            }
            indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
        }
        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static byte[] Padded(byte[] bytes, byte filler)
    {
        int length = (bytes.Length + 3) / 4 * 4;
        var padded = new byte[length];
        bytes.CopyTo(padded, 0);
        for (int i = bytes.Length; i < length; i++) padded[i] = filler;
        return padded;
    }
}

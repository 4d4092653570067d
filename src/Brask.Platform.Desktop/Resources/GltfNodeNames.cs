using System.Text;
using System.Text.Json;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The part names of a glTF file, with the name of each part's material where the file gives one,
/// in the order the model loader turns its triangle primitives into meshes: nodes in file order,
/// each node's primitives in order.
/// </summary>
internal static class GltfNodeNames
{
    private const uint GlbMagic = 0x46546C67;
    private const int TrianglesMode = 4;

    public static List<(string Part, string? Material)> Read(string path)
    {
        var names = new List<(string, string?)>();
        using var document = JsonDocument.Parse(ReadJson(path));
        var root = document.RootElement;
        if (!root.TryGetProperty("nodes", out var nodes) || !root.TryGetProperty("meshes", out var meshes)) return names;
        bool hasMaterials = root.TryGetProperty("materials", out var materials) && materials.ValueKind == JsonValueKind.Array;
        int index = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            index++;
            if (!node.TryGetProperty("mesh", out var meshIndex)) continue;
            var mesh = meshes[meshIndex.GetInt32()];
            string name = Name(node) ?? Name(mesh) ?? $"Node{index - 1}";
            foreach (var primitive in mesh.GetProperty("primitives").EnumerateArray())
            {
                int mode = primitive.TryGetProperty("mode", out var value) ? value.GetInt32() : TrianglesMode;
                if (mode != TrianglesMode) continue;
                string? material = hasMaterials && primitive.TryGetProperty("material", out var materialIndex)
                    && materialIndex.TryGetInt32(out int at) && at >= 0 && at < materials.GetArrayLength()
                    ? Name(materials[at]) : null;
                names.Add((name, material));
            }
        }
        return names;
    }

    private static string? Name(JsonElement element) =>
        element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;

    private static string ReadJson(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 20 || BitConverter.ToUInt32(bytes, 0) != GlbMagic) return Encoding.UTF8.GetString(bytes);
        int length = BitConverter.ToInt32(bytes, 12);
        return Encoding.UTF8.GetString(bytes, 20, Math.Min(length, bytes.Length - 20));
    }
}

using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// One model builder's shared materials by colour key. Entries live for the process; a material
/// that was destroyed is made again and replaces its entry.
/// </summary>
public sealed class BraskMaterialCache(MaterialFinish finish)
{
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public MaterialFinish Finish { get; } = finish;

    public int Count => materials.Count;

    public Material Get(Color color, bool emissive)
    {
        string key = BraskMaterials.KeyOf(color, emissive);
        if (materials.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var made = BraskMaterials.Create(color, emissive, Finish);
        materials[key] = made;
        return made;
    }
}

using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// One model builder's shared materials by colour key. Entries live for the process; a material
/// that was destroyed is made again and replaces its entry. Entries are found by the key's
/// bytes (the colour's 8-bit channels and the emissive mark), so a look-up makes no key text.
/// </summary>
public sealed class BraskMaterialCache(MaterialFinish finish)
{
    private readonly Dictionary<uint, Material> plain = new();
    private readonly Dictionary<uint, Material> emissive = new();

    public MaterialFinish Finish { get; } = finish;

    public int Count => plain.Count + emissive.Count;

    public Material Get(Color color, bool glows)
    {
        var materials = glows ? emissive : plain;
        uint key = (uint)Color.ToByte(color.R) << 24 | (uint)Color.ToByte(color.G) << 16 | (uint)Color.ToByte(color.B) << 8 | Color.ToByte(color.A);
        if (materials.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var made = BraskMaterials.Create(color, glows, Finish);
        materials[key] = made;
        return made;
    }
}

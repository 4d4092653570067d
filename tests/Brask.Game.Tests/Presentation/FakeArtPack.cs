using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Presentation;

/// <summary>An art pack held in memory: models built in code and small textures by resource path, with every request recorded.</summary>
internal sealed class FakeArtPack : IResourceLoader
{
    public Dictionary<string, Model> Models { get; } = new();
    public Dictionary<string, Texture> Textures { get; } = new();
    public List<string> Requests { get; } = new();

    /// <summary>The packs' folders that are there; none listed means every pack's folder is there.</summary>
    public HashSet<string>? Folders { get; init; }

    public bool HasFolder(string folder) => Folders == null || Folders.Contains(folder);

    public Texture? LoadTexture(string path)
    {
        Requests.Add(path);
        return Textures.GetValueOrDefault(path);
    }

    public Model? LoadModel(string path)
    {
        Requests.Add(path);
        return Models.GetValueOrDefault(path);
    }

    public Texture AddTexture(string path)
    {
        var texture = new Texture(4, 4, path);
        Textures[path] = texture;
        return texture;
    }

    /// <summary>A part drawing a box of <paramref name="size"/> centred on <paramref name="centre"/> in its own frame.</summary>
    public static ModelPart Box(string name, Vector3 centre, Vector3 size, string? material = "Body", int parent = -1, Vector3 position = default) => new()
    {
        Name = name,
        ParentIndex = parent,
        LocalPosition = position,
        Mesh = new Mesh(name, new Bounds(centre, size / 2f), null),
        Material = material == null ? null : new Material(Shader.Find(ShaderNames.StandardLit)!) { Name = material },
    };

    /// <summary>A part that draws nothing.</summary>
    public static ModelPart Group(string name, int parent = -1) => new() { Name = name, ParentIndex = parent };
}

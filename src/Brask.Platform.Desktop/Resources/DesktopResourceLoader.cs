using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Loads PNG textures and glTF models from the "resources" folder beside the executable. Paths
/// may leave out the extension; absent files and unsafe paths give null. Loaded models stay
/// cached until the loader is disposed. Use it on the window's thread.
/// </summary>
public sealed class DesktopResourceLoader : IResourceLoader, IDisposable
{
    private static readonly string[] TextureExtensions = [".png"];
    private static readonly string[] ModelExtensions = [".glb", ".gltf"];

    private readonly string root;
    private readonly Dictionary<string, LoadedModel> models = new(StringComparer.Ordinal);

    public DesktopResourceLoader(string? root = null)
    {
        this.root = root ?? Path.Combine(AppContext.BaseDirectory, "resources");
    }

    public Texture? LoadTexture(string path)
    {
        string? file = Find(path, TextureExtensions);
        if (file == null) return null;
        var image = Raylib.LoadImage(file);
        if (image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            return ToTexture(image, Path.GetFileNameWithoutExtension(file));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Model? LoadModel(string path)
    {
        string? file = Find(path, ModelExtensions);
        if (file == null) return null;
        if (models.TryGetValue(file, out var cached)) return cached.Model;
        var raw = Raylib.LoadModel(file);
        if (raw.MeshCount <= 0)
        {
            Raylib.UnloadModel(raw);
            return null;
        }
        var loaded = new LoadedModel(raw, Build(raw, GltfNodeNames.Read(file), Path.GetFileNameWithoutExtension(file)));
        models.Add(file, loaded);
        return loaded.Model;
    }

    public bool HasFolder(string folder) => ResourcePath.Resolve(root, folder) is { } path && Directory.Exists(path);

    public void Dispose()
    {
        foreach (var model in models.Values) Raylib.UnloadModel(model.Raw);
        models.Clear();
    }

    private string? Find(string path, string[] extensions)
    {
        var direct = ResourcePath.Resolve(root, path);
        if (direct == null) return null;
        if (File.Exists(direct) && extensions.Contains(Path.GetExtension(direct).ToLowerInvariant())) return direct;
        foreach (var extension in extensions)
        {
            var candidate = ResourcePath.Resolve(root, path + extension);
            if (candidate != null && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static unsafe Model Build(Raylib_cs.Model raw, List<(string Part, string? Material)> names, string modelName)
    {
        var parts = new List<ModelPart>();
        for (int i = 0; i < raw.MeshCount; i++)
        {
            var mesh = raw.Meshes[i];
            var box = Raylib.GetMeshBoundingBox(mesh);
            var gpu = new GpuMesh(mesh, owned: false, cullBackFaces: false);
            string name = i < names.Count ? names[i].Part : $"{modelName}_{i}";
            parts.Add(new ModelPart
            {
                Name = name,
                // The file's frame is right-handed with -x to the right; mirror it into this one.
                LocalScale = new Vector3(-1f, 1f, 1f),
                Mesh = new Mesh(name, Bounds.FromMinMax(box.Min, box.Max), gpu),
                Material = MaterialFor(raw, raw.MeshMaterial[i], i < names.Count ? names[i].Material ?? name : name),
            });
        }
        return new Model(modelName, parts);
    }

    private static unsafe Material? MaterialFor(Raylib_cs.Model raw, int index, string name)
    {
        var shader = Shader.Find(ShaderNames.StandardLit);
        if (shader == null || index < 0 || index >= raw.MaterialCount) return null;
        var albedo = raw.Materials[index].Maps[(int)MaterialMapIndex.Albedo];
        var material = new Material(shader)
        {
            Name = name,
            Color = new Color(albedo.Color.R / 255f, albedo.Color.G / 255f, albedo.Color.B / 255f, albedo.Color.A / 255f),
        };
        if (albedo.Texture.Id != 0 && albedo.Texture.Id != Rlgl.GetTextureIdDefault())
        {
            var image = Raylib.LoadImageFromTexture(albedo.Texture);
            material.MainTexture = ToTexture(image, name);
            Raylib.UnloadImage(image);
        }
        return material;
    }

    private static unsafe Texture ToTexture(Image image, string name)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var texture = new Texture(copy.Width, copy.Height, name);
        new ReadOnlySpan<byte>(copy.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
        Raylib.UnloadImage(copy);
        texture.Apply();
        return texture;
    }

    private sealed record LoadedModel(Raylib_cs.Model Raw, Model Model);
}

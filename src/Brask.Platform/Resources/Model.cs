namespace BraskGame.Platform;

/// <summary>A loaded model: named parts, each placed under its parent, some drawing a mesh.</summary>
public sealed class Model
{
    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }

    /// <summary>Parents come before their children.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>A new object under <paramref name="parent"/> holding one child object per part, with renderers for the meshes.</summary>
    public SceneObject Instantiate(SceneObject parent, string? name = null) => Build(parent.Scene.CreateObject(name ?? Name, parent));

    /// <summary>The same, at the root of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene, string? name = null) => Build(scene.CreateObject(name ?? Name));

    private SceneObject Build(SceneObject root)
    {
        var created = new SceneObject[Parts.Count];
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var parent = part.ParentIndex >= 0 && part.ParentIndex < i ? created[part.ParentIndex] : root;
            created[i] = part.Instantiate(parent);
        }
        return root;
    }
}

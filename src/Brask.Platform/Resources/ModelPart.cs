using System.Numerics;

namespace BraskGame.Platform;

/// <summary>One named node of a loaded model: its placement under its parent node and what it draws.</summary>
public sealed class ModelPart
{
    public required string Name { get; init; }

    /// <summary>Index of the parent part in <see cref="Model.Parts"/>, or -1 for a part at the model's root.</summary>
    public int ParentIndex { get; init; } = -1;

    public Vector3 LocalPosition { get; init; }

    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    public Vector3 LocalScale { get; init; } = Vector3.One;

    public Mesh? Mesh { get; init; }

    public Material? Material { get; init; }

    /// <summary>A new object for this part alone under <paramref name="parent"/>, at the part's placement, with a renderer for its mesh.</summary>
    public SceneObject Instantiate(SceneObject parent, string? name = null)
    {
        var node = parent.Scene.CreateObject(name ?? Name, parent);
        node.Transform.LocalPosition = LocalPosition;
        node.Transform.LocalRotation = LocalRotation;
        node.Transform.LocalScale = LocalScale;
        if (Mesh != null)
        {
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh;
            renderer.SharedMaterial = Material;
        }
        return node;
    }
}

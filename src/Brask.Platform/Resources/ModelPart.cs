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
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>Places one unit shape as a named part of a model.</summary>
public static class BraskPrimitives
{
    /// <summary>
    /// A new part under <paramref name="parent"/> (or at the root of the active scene): position,
    /// scale and Euler rotation (degrees, none for identity) are local to the parent.
    /// </summary>
    public static SceneObject Place(
        PrimitiveShape shape, SceneObject? parent, string name, Vector3 position, Vector3 scale,
        Material? material, Vector3? rotation = null)
    {
        var part = Primitive.Create(shape, name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalRotation = rotation is { } angles ? Euler.ToQuaternion(angles) : Quaternion.Identity;
        part.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return part;
    }

    /// <summary>Keeps a part out of the shadow maps: small glowing or floating parts that would only speckle the ground.</summary>
    public static SceneObject CastingNoShadow(SceneObject part)
    {
        part.GetComponent<MeshRenderer>()!.CastShadows = false;
        return part;
    }

    /// <summary>The same, with position and rotation given in world space.</summary>
    public static SceneObject PlaceInWorld(
        PrimitiveShape shape, SceneObject? parent, string name, Vector3 position, Vector3 scale,
        Material? material, Vector3? rotation = null)
    {
        var part = Place(shape, parent, name, Vector3.Zero, scale, material);
        part.Transform.Position = position;
        part.Transform.Rotation = rotation is { } angles ? Euler.ToQuaternion(angles) : Quaternion.Identity;
        return part;
    }
}

namespace BraskGame.Platform;

/// <summary>Creates scene objects that carry a unit shape.</summary>
public static class Primitive
{
    /// <summary>A new object named after the shape (or <paramref name="name"/>) with a renderer for it and no material yet.</summary>
    public static SceneObject Create(PrimitiveShape shape, string? name = null, SceneObject? parent = null)
    {
        var created = new SceneObject(name ?? shape.ToString(), parent);
        created.AddComponent<MeshRenderer>().Shape = shape;
        return created;
    }

    /// <summary>The same, at the root of a given scene.</summary>
    public static SceneObject Create(Scene scene, PrimitiveShape shape, string? name = null)
    {
        var created = scene.CreateObject(name ?? shape.ToString());
        created.AddComponent<MeshRenderer>().Shape = shape;
        return created;
    }
}

using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Fills a unit's model root. Until the scene has shapes and materials to draw, a model has no
/// parts: <see cref="Build"/> only clears what an earlier build left, so a root can be rebuilt.
/// </summary>
public static class BraskUnitVisuals
{
    public static void Build(SceneObject? root, UnitKind kind)
    {
        if (root == null) return;
        // Children go at the end of the frame, like every destruction.
        for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).SceneObject.Destroy();
    }
}

using BraskGame.Platform;

namespace BraskGame;

public sealed partial class BraskProjectile
{
    /// <summary>The shot's visible body; a sniper's is turned to lie along the flight.</summary>
    public SceneObject? core;

    /// <summary>
    /// Gives the shot its body and glow. A pooled shot keeps the parts it was given the first time,
    /// so reuse allocates nothing; until the scene can draw shapes they carry no look of their own
    /// (once they do, shape and colour follow kind and owner and are changed in place).
    /// </summary>
    public void BuildVisual()
    {
        if (core != null && !core.IsDestroyed) return;
        core = new SceneObject("ProjectileBody", SceneObject);
        _ = new SceneObject("ProjectileGlow", SceneObject);
    }
}

using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Measures imported models and fits them to a size: a holder carries the model's position, yaw
/// and uniform scale, and the model's bottom centre is set on an anchor point. Build time only.
/// </summary>
internal static class BraskArtPackFit
{
    private const float MinimumSize = 0.001f;

    /// <summary>The ratio given for a target that is not set (not positive) when unset targets are ignored.</summary>
    private const float UnsetTargetRatio = 999f;

    private static readonly List<MeshRenderer> Scratch = new();

    /// <summary>The world box around every enabled renderer under the root, inactive objects included; false when there is none.</summary>
    public static bool TryGetBounds(SceneObject? root, out Bounds bounds)
    {
        bounds = default;
        if (root == null) return false;
        bool found = false;
        Scratch.Clear();
        root.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (var renderer in Scratch)
        {
            if (!renderer.Enabled || renderer.IsRemoved) continue;
            bounds = found ? bounds.Encapsulate(renderer.Bounds) : renderer.Bounds;
            found = true;
        }
        Scratch.Clear();
        return found;
    }

    /// <summary>
    /// The uniform scale that fits a model of <paramref name="bounds"/> into the footprint and height;
    /// the smaller ratio wins, and a factor that is not a positive finite number gives 1. With
    /// <paramref name="ignoreUnsetTargets"/> a target that is not positive does not limit the scale.
    /// </summary>
    public static float ScaleFactor(Bounds bounds, float footprint, float height, bool ignoreUnsetTargets)
    {
        float width = MathF.Max(bounds.Size.X, bounds.Size.Z);
        float factor = MathF.Min(Ratio(footprint, width, ignoreUnsetTargets), Ratio(height, bounds.Size.Y, ignoreUnsetTargets));
        return float.IsFinite(factor) && factor > 0f ? factor : 1f;
    }

    /// <summary>
    /// Scales the holder to fit, then moves it so that the bottom centre of its model lands on the
    /// anchor. False when the holder has nothing to measure; it is then left at scale 1 and unmoved.
    /// </summary>
    public static bool Fit(SceneObject holder, Vector3 anchor, float footprint, float height, bool ignoreUnsetTargets = false)
    {
        holder.Transform.LocalScale = Vector3.One;
        if (!TryGetBounds(holder, out var measured)) return false;
        holder.Transform.LocalScale = new Vector3(ScaleFactor(measured, footprint, height, ignoreUnsetTargets));
        if (!TryGetBounds(holder, out var scaled)) return false;
        var bottomCentre = new Vector3(scaled.Center.X, scaled.Min.Y, scaled.Center.Z);
        holder.Transform.Position += anchor - bottomCentre;
        return true;
    }

    /// <summary>Every renderer under the root, inactive ones included, casts and receives shadows.</summary>
    public static void CastAndReceiveShadows(SceneObject root)
    {
        Scratch.Clear();
        root.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (var renderer in Scratch)
        {
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
        }
        Scratch.Clear();
    }

    /// <summary>Detaches the holder, so nothing built later in this frame finds it, and destroys it.</summary>
    public static void Discard(SceneObject holder)
    {
        holder.Transform.SetParent(null);
        holder.Destroy();
    }

    private static float Ratio(float target, float size, bool ignoreUnsetTargets) =>
        ignoreUnsetTargets && target <= 0f ? UnsetTargetRatio : target / MathF.Max(size, MinimumSize);
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>Draws one unit shape (or a loaded mesh) with a shared material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(0.5f));
    private static readonly Bounds UnitColumn = new(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f));

    public PrimitiveShape Shape { get; set; }

    /// <summary>A loaded mesh drawn instead of <see cref="Shape"/> when set.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Shared by every renderer it is assigned to; changing it changes them all.</summary>
    public Material? SharedMaterial { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    internal int RegistryIndex { get; set; } = -1;

    public Bounds LocalBounds => Mesh?.Bounds ?? BoundsOf(Shape);

    /// <summary>The world-space box around the drawn shape.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>Active, enabled, with a live material, and not about to be destroyed.</summary>
    public bool IsDrawn => IsActiveAndEnabled && SharedMaterial is { IsDestroyed: false } && !SceneRendering.IsPendingDestroy(SceneObject);

    public static Bounds BoundsOf(PrimitiveShape shape) =>
        shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? UnitColumn : UnitBox;

    protected override void OnCreate() => SceneRendering.Of(Scene).Add(this);

    protected override void OnTeardown() => SceneRendering.Of(Scene).Remove(this);
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// A directional light shines along its object's forward axis; a point light from its position
/// out to <see cref="Range"/>. The first directional light with shadows is the key light whose
/// shadow map the renderer draws.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public LightShadows Shadows { get; set; }

    /// <summary>0..1: how dark a full shadow is.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Layers this light lights, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The world direction the light travels in (directional lights).</summary>
    public Vector3 Direction => Transform.Forward;

    public bool Lights(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnCreate() => SceneRendering.Of(Scene).Add(this);

    protected override void OnTeardown() => SceneRendering.Of(Scene).Remove(this);
}

namespace BraskGame.Platform.Desktop;

/// <summary>
/// What a surface program computes, compiled in rather than switched by uniforms: a software
/// rasterizer runs a branch for a whole pixel block whenever any of its pixels takes it, and pays
/// for the tests and masks around it even when none does; a feature left out costs nothing.
/// </summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    Lit = 1,
    Textured = 2,
    Fog = 4,
    HardShadows = 8,
    SoftShadows = 16,

    /// <summary>Shadow lookups compare and filter in the sampler.</summary>
    HardwareShadows = 32,

    All = 63,
}

namespace BraskGame.Platform;

/// <summary>
/// Display quality the game asks for. The desktop renderer applies the frame rate, the window's
/// anti-aliasing (from the next frame; off-screen renders always use 4 samples), shadow quality,
/// resolution and distance, and the level-of-detail bias (how far out round shapes keep their
/// detailed mesh); the orientation is recorded only (the window keeps its shape).
/// </summary>
public sealed class DisplaySettings
{
    public int TargetFrameRate { get; set; } = 60;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>
    /// Samples for the window's picture: 0 or 1 for none, otherwise 2, 4 or 8 (multisampled on
    /// hardware GL; an edge filter on software GL, see the desktop renderer).
    /// </summary>
    public int AntiAliasing { get; set; } = 4;

    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    public ShadowResolution ShadowResolution { get; set; } = ShadowResolution.High;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>Above 1 keeps detailed meshes further away, below 1 switches to coarse ones sooner.</summary>
    public float LodBias { get; set; } = 1f;

    public int ShadowMapSize => ShadowResolution switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        _ => 4096,
    };
}

namespace BraskGame.Platform;

/// <summary>
/// Display quality the game asks for. The desktop renderer applies the frame rate, shadow
/// quality, resolution and distance, and the level-of-detail bias (how far out round shapes keep
/// their detailed mesh); the orientation (the window keeps its shape) and the anti-aliasing
/// (fixed at 4 samples when the window opens; off-screen renders always use 4) are recorded only.
/// </summary>
public sealed class DisplaySettings
{
    public int TargetFrameRate { get; set; } = 60;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Multisampling samples: 0, 2, 4 or 8.</summary>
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

namespace BraskGame.Platform;

/// <summary>Shadow map size: 512, 1024, 2048 or 4096 texels a side.</summary>
public enum ShadowResolution
{
    Low,
    Medium,
    High,
    VeryHigh,
}

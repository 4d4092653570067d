namespace BraskGame.Platform;

/// <summary>Shadows a light casts: none, hard (one sample) or soft (filtered).</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}

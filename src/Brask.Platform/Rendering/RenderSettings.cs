namespace BraskGame.Platform;

/// <summary>Scene-wide lighting: the ambient light and linear distance fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance from the camera where fog is complete.</summary>
    public float FogEnd { get; set; } = 300f;
}

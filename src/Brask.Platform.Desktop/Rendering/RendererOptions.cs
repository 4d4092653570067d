namespace BraskGame.Platform.Desktop;

/// <summary>
/// How the renderer draws where there are equivalent ways to, chosen once when it is made. The GL
/// driver's own choice (<see cref="ForDriver"/>) takes the cheaper form on software GL, where a
/// pixel shader pays for every uniform it reads and every lookup it makes, and the costlier one
/// elsewhere; tests and benchmarks pass other options to draw or measure one form in particular.
/// </summary>
public sealed record RendererOptions
{
    /// <summary>The window's picture is anti-aliased by an edge filter rather than by multisampling.</summary>
    public bool UseEdgeFilter { get; init; }

    /// <summary>Soft shadows take four filtered lookups per map (a wider penumbra) rather than one.</summary>
    public bool WideShadowFilter { get; init; }

    /// <summary>
    /// Lights, ambient light and fog that stay the same are written into the surface programs as
    /// constants; lights that keep changing are read from uniforms either way.
    /// </summary>
    public bool BakeLighting { get; init; }

    /// <summary>
    /// The most pixels the window's 3D picture is drawn with; a larger window gets a picture of its
    /// shape scaled down to this and stretched over it (the HUD is still drawn at the window's own
    /// size). 0 draws every window at its own size.
    /// </summary>
    public int MaxPicturePixels { get; init; }

    /// <summary>Renders a lighting must stay the same in before it is written into programs.</summary>
    public int RendersToSettleLighting { get; init; } = 30;

    /// <summary>Draws name their first instance rather than re-point the instance attributes; only where the context has base-instance draws.</summary>
    internal bool UseBaseInstance { get; init; }

    /// <summary>The casters that stay put keep a depth map of their own rather than being drawn every frame; only where the context can copy it.</summary>
    internal bool KeepStillCasters { get; init; }

    /// <summary>The options for the GL context current on this thread.</summary>
    public static RendererOptions ForDriver()
    {
        bool software = GlDriver.IsSoftwareRasterizer;
        return new RendererOptions
        {
            UseEdgeFilter = software,
            WideShadowFilter = !software,
            BakeLighting = software,
            // A software rasterizer's cost grows with the pixels shaded: beyond a 720 x 1280 window
            // the battle would fall to a few frames a second.
            MaxPicturePixels = software ? 720 * 1280 : 0,
            UseBaseInstance = GlBaseInstance.Available,
            KeepStillCasters = DepthCopy.Available && GlMultisample.Available,
        };
    }
}

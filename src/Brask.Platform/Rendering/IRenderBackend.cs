namespace BraskGame.Platform;

/// <summary>What draws the scene model. Headless, nothing is drawn and nothing can be read back.</summary>
public interface IRenderBackend
{
    /// <summary>Renders the camera once, now, into its target texture (or the window).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies a target's pixels into a texture of the same size, row 0 at the top.</summary>
    bool ReadPixels(RenderTarget target, Texture destination);

    /// <summary>Frees the target's GPU side.</summary>
    void Release(RenderTarget target);
}

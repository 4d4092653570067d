namespace BraskGame.Platform;

/// <summary>The backend when there is no window: renders nothing and reads back nothing.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public static readonly HeadlessRenderBackend Instance = new();

    public void RenderCamera(Camera camera) { }

    public bool ReadPixels(RenderTarget target, Texture destination) => false;

    public void Release(RenderTarget target) => target.BackendData = null;
}

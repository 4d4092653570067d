namespace BraskGame.Platform;

/// <summary>Rendering services: the shader library, the backend, display settings and the screen size.</summary>
public static class Graphics
{
    public static ShaderLibrary Shaders { get; set; } = ShaderLibrary.CreateBuiltIn();

    public static IRenderBackend Backend { get; set; } = HeadlessRenderBackend.Instance;

    public static DisplaySettings Display { get; set; } = new();

    /// <summary>The window's size in pixels; the desktop host updates it every frame.</summary>
    public static int ScreenWidth { get; set; } = 540;

    public static int ScreenHeight { get; set; } = 960;
}

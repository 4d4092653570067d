namespace BraskGame.Platform;

/// <summary>Rendering services: the shader library, the backend and display settings.</summary>
public static class Graphics
{
    public static ShaderLibrary Shaders { get; set; } = ShaderLibrary.CreateBuiltIn();

    public static IRenderBackend Backend { get; set; } = HeadlessRenderBackend.Instance;

    public static DisplaySettings Display { get; set; } = new();
}

using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// What raylib's own drawing expects to find after a camera's render: its matrices, framebuffer
/// and viewport, and its usual state (no program or textures bound, alpha blending, depth writes
/// on and depth test off).
/// </summary>
internal readonly struct SavedGlState
{
    private readonly Matrix4x4 projection;
    private readonly Matrix4x4 modelview;
    private readonly uint framebuffer;

    private SavedGlState(Matrix4x4 projection, Matrix4x4 modelview, uint framebuffer)
    {
        this.projection = projection;
        this.modelview = modelview;
        this.framebuffer = framebuffer;
    }

    public static SavedGlState Capture() => new(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview(), Rlgl.GetActiveFramebuffer());

    public void Restore()
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        else Rlgl.DisableFramebuffer();
        WindowSurface.RestoreViewport();
    }
}

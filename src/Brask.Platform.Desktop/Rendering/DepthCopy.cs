using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Copies depth from a texture into the bound framebuffer within an area, by drawing. A blit would
/// do on a software rasterizer as a copy on the calling thread, which first waits for every queued
/// draw that reads the target; a draw is queued behind them instead.
/// </summary>
internal sealed class DepthCopy : IDisposable
{
    private const int Always = 0x0207;
    private const uint DepthFunction = 0x0B74;

    private static readonly unsafe delegate* unmanaged<int, void> depthFunc = (delegate* unmanaged<int, void>)GlEntryPoints.Find("glDepthFunc");
    private static readonly unsafe delegate* unmanaged<uint, int*, void> getIntegers = (delegate* unmanaged<uint, int*, void>)GlEntryPoints.Find("glGetIntegerv");
    private int restoredFunction;

    private GpuProgram? program;
    private uint emptyArray;

    /// <summary>Whether the context has what a copy needs.</summary>
    public static unsafe bool Available => depthFunc != null && getIntegers != null;

    public unsafe void Copy(uint sourceTexture, TexelRect area)
    {
        if (program == null)
        {
            program = new GpuProgram(VertexSource, FragmentSource);
            // The depth test the rest of the drawing uses, put back after each copy.
            int function;
            getIntegers(DepthFunction, &function);
            restoredFunction = function;
        }
        if (emptyArray == 0) emptyArray = Rlgl.LoadVertexArray();
        program.Use();
        program.Set(program.Location("source"), 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(sourceTexture);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        depthFunc(Always);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X0, area.Y0, area.Width, area.Height);
        Rlgl.EnableVertexArray(emptyArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        depthFunc(restoredFunction);
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        program?.Dispose();
        program = null;
        if (emptyArray != 0) Rlgl.UnloadVertexArray(emptyArray);
        emptyArray = 0;
    }

    // One triangle over the whole target; the scissor keeps it to the area.
    private const string VertexSource = """
        #version 330
        void main()
        {
            vec2 corner = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2D source;
        void main()
        {
            gl_FragDepth = texelFetch(source, ivec2(gl_FragCoord.xy), 0).r;
        }
        """;
}

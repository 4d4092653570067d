namespace BraskGame.Platform.Desktop;

/// <summary>
/// Instanced draws that start at a given instance, which the raylib GL layer does not wrap. With
/// them a vertex array keeps its instance attributes pointed at the start of the instance buffer
/// and a draw only names where its instances begin: re-pointing attributes for every draw makes
/// the driver check the whole vertex layout again each time.
/// </summary>
internal static unsafe class GlBaseInstance
{
    private const int Triangles = 0x0004;
    private const int UnsignedShort = 0x1403;

    private static readonly Lazy<bool> available = new(Load);
    private static delegate* unmanaged<int, int, int, void*, int, uint, void> drawElements;
    private static delegate* unmanaged<int, int, int, int, uint, void> drawArrays;

    /// <summary>Whether the context has the calls (GL 4.2, or the extension that brought them).</summary>
    public static bool Available => available.Value;

    public static void DrawElements(int indexCount, int instanceCount, int firstInstance) =>
        drawElements(Triangles, indexCount, UnsignedShort, null, instanceCount, (uint)firstInstance);

    public static void DrawArrays(int vertexCount, int instanceCount, int firstInstance) =>
        drawArrays(Triangles, 0, vertexCount, instanceCount, (uint)firstInstance);

    private static bool Load()
    {
        if (!GlDriver.Supports("GL_ARB_base_instance")) return false;
        drawElements = (delegate* unmanaged<int, int, int, void*, int, uint, void>)GlEntryPoints.Find("glDrawElementsInstancedBaseInstance");
        drawArrays = (delegate* unmanaged<int, int, int, int, uint, void>)GlEntryPoints.Find("glDrawArraysInstancedBaseInstance");
        return drawElements != null && drawArrays != null;
    }
}

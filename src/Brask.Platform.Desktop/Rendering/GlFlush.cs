namespace BraskGame.Platform.Desktop;

/// <summary>
/// glFlush, which the raylib GL layer does not wrap. On Mesa's software rasterizer a flush hands the
/// draws queued so far to its rasterizer threads, so they work while later draws are still being
/// submitted instead of all at once when the frame is presented.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)GlEntryPoints.Find("glFlush");

    public static void Now()
    {
        if (flush != null) flush();
    }
}

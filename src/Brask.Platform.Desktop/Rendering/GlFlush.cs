using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// glFlush, which the raylib GL layer does not wrap. On Mesa's software rasterizer a flush hands the
/// draws queued so far to its rasterizer threads, so they work while later draws are still being
/// submitted instead of all at once when the frame is presented.
/// </summary>
internal static unsafe partial class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Load();

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return (delegate* unmanaged<void>)glXGetProcAddressARB("glFlush");
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}

using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>GL calls the raylib GL layer does not wrap, looked up through the GLX loader.</summary>
internal static partial class GlEntryPoints
{
    /// <summary>The call's address, or zero where there is no GLX loader or it lacks the call.</summary>
    public static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        try
        {
            return glXGetProcAddressARB(name);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
        catch (EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}

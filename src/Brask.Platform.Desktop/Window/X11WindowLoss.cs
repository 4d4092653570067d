using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Notices when another X client destroys the game's window (a plain close request that skips the
/// window manager's polite one): the GL driver's next draw into it then fails with BadDrawable or
/// BadWindow, which Xlib's default handler prints and answers by ending the process. Those two
/// errors are taken as the window being gone, so the host can end its loop and save as on any close;
/// after that, the errors of tearing down what the window held (GLXBadWindow) are expected too.
/// Every other error still goes to the handler that was there before. A connection to the display
/// that breaks (the client killed) ends the game with one plain line instead of Xlib's error.
/// </summary>
internal static unsafe class X11WindowLoss
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    // XErrorEvent on 64-bit Linux: int type, Display* display, XID resourceid, unsigned long serial, unsigned char error_code.
    private const int ErrorCodeOffset = 32;

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> previous;
    private static bool installed;
    private static volatile bool windowLost;

    /// <summary>True once a draw found the window destroyed.</summary>
    public static bool WindowLost => windowLost;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || IntPtr.Size != 8) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "XSetErrorHandler", out var setHandler)) return;
        previous = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>>)setHandler)(&OnError);
        if (NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var setIoHandler))
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setIoHandler)(&OnConnectionLost);
    }

    public const string ConnectionLostMessage = "Brask: the connection to the display was closed; quitting.";

    /// <summary>
    /// The display connection itself is gone (the window's client was killed, or the X server
    /// stopped): nothing can be drawn any more, and Xlib ends the process once this returns. The
    /// records were written as they changed; what is still buffered is written, and the game quits
    /// with one line instead of Xlib's error.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        Console.Error.WriteLine(ConnectionLostMessage);
        try
        {
            Engine.Preferences.Flush();
        }
        catch (Exception)
        {
            // Quitting either way.
        }
        Environment.Exit(0);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        byte code = Marshal.ReadByte(error, ErrorCodeOffset);
        if (windowLost || code is BadWindow or BadDrawable)
        {
            windowLost = true;
            return 0;
        }
        return previous != null ? previous(display, error) : 0;
    }
}

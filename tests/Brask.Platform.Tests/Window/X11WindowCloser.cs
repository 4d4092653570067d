using System.Runtime.InteropServices;

namespace BraskGame.Platform.Tests;

/// <summary>
/// Asks a top-level X11 window to close the way a window manager's close button does: a
/// WM_DELETE_WINDOW client message, which the program may answer by shutting down cleanly.
/// </summary>
internal static partial class X11WindowCloser
{
    private const int ClientMessage = 33;

    /// <summary>Closes the window with this name (of this process, when one is given).</summary>
    public static bool TryClose(string windowName, int? processId = null)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            ulong window = FindTopLevel(display, windowName, processId);
            if (window == 0) return false;
            SendDelete(display, window);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Destroys the window from another client, without asking the program (as "xdotool windowclose" does).</summary>
    public static bool TryDestroy(string windowName) => WithWindow(windowName, static (display, window) => XDestroyWindow(display, window));

    /// <summary>Cuts the connection of the window's program to the display (as "xkill" does).</summary>
    public static bool TryKillClient(string windowName) => WithWindow(windowName, static (display, window) => XKillClient(display, window));

    private static bool WithWindow(string windowName, Func<IntPtr, ulong, int> act)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            ulong window = FindTopLevel(display, windowName);
            if (window == 0) return false;
            act(display, window);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public static bool Exists(string windowName)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try { return FindTopLevel(display, windowName) != 0; }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// The top-level window with this name on an open display, or 0; with a process id, the one that
    /// process made (by the process id the window library puts on its windows).
    /// </summary>
    internal static ulong FindTopLevel(IntPtr display, string windowName, int? processId = null)
    {
        ulong root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong candidate = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(display, candidate, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == windowName && (processId == null || ProcessOf(display, candidate) == processId)) return candidate;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private static int? ProcessOf(IntPtr display, ulong window)
    {
        ulong property = XInternAtom(display, "_NET_WM_PID", 1);
        if (property == 0) return null;
        const ulong Cardinal = 6;
        if (XGetWindowProperty(display, window, property, 0, 1, 0, Cardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0
            || data == IntPtr.Zero) return null;
        try
        {
            // A 32-bit property comes as one C long per item.
            return format == 32 && items == 1 ? (int)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            XFree(data);
        }
    }

    private static void SendDelete(IntPtr display, ulong window)
    {
        ulong protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        ulong delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
        var message = new byte[192];
        BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(message.AsSpan(16), 1);
        BitConverter.TryWriteBytes(message.AsSpan(24), display.ToInt64());
        BitConverter.TryWriteBytes(message.AsSpan(32), window);
        BitConverter.TryWriteBytes(message.AsSpan(40), protocols);
        BitConverter.TryWriteBytes(message.AsSpan(48), 32);
        BitConverter.TryWriteBytes(message.AsSpan(56), delete);
        XSendEvent(display, window, 0, 0, message);
        XFlush(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XKillClient(IntPtr display, ulong resource);
}

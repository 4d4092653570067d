using System.Numerics;
using System.Runtime.InteropServices;

namespace BraskGame.Desktop.Tests;

/// <summary>What the X server shows (where a top-level window sits, the pixels of a part of the screen), and keys pressed on it.</summary>
internal static partial class X11Screen
{
    private const int ZPixmap = 2;

    /// <summary>The top-left corner on the screen of the top-level window with this name (of this process, when given), or none.</summary>
    public static Vector2? WindowOrigin(string windowName, int? processId = null)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return null;
        try
        {
            ulong window = BraskGame.Platform.Tests.X11WindowCloser.FindTopLevel(display, windowName, processId);
            if (window == 0) return null;
            XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _);
            return new Vector2(x, y);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Places and sizes the top-level window with this name as a person dragging its corner does
    /// (there is no window manager on the virtual screen to do it); false when there is none.
    /// </summary>
    public static bool PlaceWindow(string windowName, int x, int y, int width, int height, int? processId = null)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            ulong window = BraskGame.Platform.Tests.X11WindowCloser.FindTopLevel(display, windowName, processId);
            if (window == 0) return false;
            XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Gives the keyboard to the top-level window with this name (of this process, when given); false when there is none.</summary>
    public static bool Focus(string windowName, int? processId = null)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            ulong window = BraskGame.Platform.Tests.X11WindowCloser.FindTopLevel(display, windowName, processId);
            if (window == 0) return false;
            const int RevertToPointerRoot = 1;
            XSetInputFocus(display, window, RevertToPointerRoot, 0);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The screen's pixels in a rectangle, as 0xRRGGBB values row by row.</summary>
    public static unsafe int[] Capture(int x, int y, int width, int height)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            IntPtr image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, ~0UL, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
            // XImage (64-bit layout): data at 16, bytes_per_line at 44, bits_per_pixel at 48.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            int bitsPerPixel = *(int*)(image + 48);
            if (bitsPerPixel != 32) throw new InvalidOperationException($"unexpected {bitsPerPixel} bits per pixel");
            var pixels = new int[width * height];
            for (int row = 0; row < height; row++)
            for (int column = 0; column < width; column++)
                pixels[row * width + column] = *(int*)(data + row * stride + column * 4) & 0xFFFFFF;
            XFree((IntPtr)data);
            XFree(image);
            return pixels;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public const ulong EscapeKey = 0xff1b;

    public const ulong DigitFourKey = 0x34;

    /// <summary>Presses and releases the key of an X key symbol, as a keyboard does, for the window under the pointer.</summary>
    public static void PressKey(ulong keySymbol)
    {
        SendKey(keySymbol, down: true);
        Thread.Sleep(100);
        SendKey(keySymbol, down: false);
    }

    /// <summary>Sends one key going down or coming up; a window that samples keys once a frame needs a frame in between.</summary>
    public static void SendKey(ulong keySymbol, bool down)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            XTestFakeKeyEvent(display, XKeysymToKeycode(display, keySymbol), down ? 1 : 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keySymbol);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keyCode, int isPress, nuint delay);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y, out int destinationX, out int destinationY, out ulong child);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(IntPtr display, ulong window, int x, int y, uint width, uint height);
}

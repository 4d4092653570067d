using System.Runtime.InteropServices;
using Raylib_cs;

namespace BraskGame.Platform.Tests;

/// <summary>
/// Real pointer input from the X server, made with its test extension, at points of the test
/// window given in pixels from its top-left corner: moves, presses and releases of the primary
/// button, as a person or a touchpad makes them. Use it on the window thread, or give the top-left
/// corner on the screen of another program's window.
/// </summary>
internal sealed partial class X11Pointer : IDisposable
{
    private readonly IntPtr display;
    private readonly Func<System.Numerics.Vector2> windowOrigin;

    public X11Pointer(Func<System.Numerics.Vector2>? windowOrigin = null)
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The X display did not open.");
        this.windowOrigin = windowOrigin ?? Raylib.GetWindowPosition;
    }

    public void Move(float windowX, float windowY)
    {
        MoveUnsent(windowX, windowY);
        XSync(display, 0);
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    /// <summary>A click by hand on a window that runs its own frames: moved there, pressed, held a moment, released.</summary>
    public void ClickByHand(float windowX, float windowY)
    {
        Move(windowX, windowY);
        Thread.Sleep(150);
        Press();
        Thread.Sleep(150);
        Release();
        Thread.Sleep(400);
    }

    /// <summary>Moves to the point, presses and releases, all sent together before the next frame reads them.</summary>
    public void Tap(float windowX, float windowY)
    {
        MoveUnsent(windowX, windowY);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Parks the pointer at the window's corner, out of the way of the next test.</summary>
    public void Dispose()
    {
        Move(0f, 0f);
        XCloseDisplay(display);
    }

    private void MoveUnsent(float windowX, float windowY)
    {
        var origin = windowOrigin();
        XTestFakeMotionEvent(display, -1, (int)MathF.Round(origin.X + windowX), (int)MathF.Round(origin.Y + windowY), 0);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The X server's own pointer, moved and pressed through its test extension as a person's mouse
/// would be, at pixels of a window: the test window (use it on the window thread) unless another
/// window's top-left corner on the screen is given.
/// </summary>
internal sealed partial class RealPointer : IDisposable
{
    private readonly IntPtr display;
    private readonly Func<System.Numerics.Vector2> windowOrigin;

    public RealPointer(Func<System.Numerics.Vector2>? windowOrigin = null)
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display for the pointer");
        this.windowOrigin = windowOrigin ?? Raylib.GetWindowPosition;
    }

    public void MoveTo(float x, float y)
    {
        var origin = windowOrigin();
        XTestFakeMotionEvent(display, -1, (int)MathF.Round(origin.X + x), (int)MathF.Round(origin.Y + y), 0);
        XSync(display, 0);
    }

    public void Press()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, 0);
    }

    public void Release()
    {
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Moves there, presses for one frame and releases in the next, as a click by hand spans frames.</summary>
    public void Click(float x, float y, Action frame)
    {
        MoveTo(x, y);
        frame();
        Press();
        frame();
        Release();
        frame();
    }

    /// <summary>A click by hand on a window that runs its own frames: pressed, held a moment, released.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(150);
        Press();
        Thread.Sleep(150);
        Release();
        Thread.Sleep(300);
    }

    public void Dispose()
    {
        MoveTo(2f, 2f);
        XCloseDisplay(display);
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

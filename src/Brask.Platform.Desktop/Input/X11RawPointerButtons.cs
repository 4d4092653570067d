using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The primary mouse button's presses and releases as the X server reports them, one event each,
/// through XInput2 raw events on a connection of our own. Raylib samples the button once a frame,
/// so a touchpad tap (press and release a few milliseconds apart) vanishes there; here it does
/// not. Raw events carry no position: the pointer is queried when they are read.
/// </summary>
internal sealed unsafe partial class X11RawPointerButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;
    private const int EventSize = 192;

    private readonly IntPtr display;
    private readonly nuint root;
    private readonly int opcode;

    private X11RawPointerButtons(IntPtr display, nuint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    /// <summary>Connects to the X server of DISPLAY; none on other systems or when XInput2 is missing.</summary>
    public static X11RawPointerButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || !SupportsVersion2(display))
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress / 8] |= (byte)(1 << (RawButtonPress % 8));
            bits[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            XFlush(display);
            return new X11RawPointerButtons(display, root, opcode);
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

    /// <summary>Appends, in order, true for each press and false for each release of the primary button since the last call.</summary>
    public void Drain(List<bool> transitions)
    {
        byte* buffer = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (*(int*)buffer != GenericEvent || *(int*)(buffer + 32) != opcode) continue;
            if (!XGetEventData(display, buffer)) continue;
            int kind = *(int*)(buffer + 36);
            var data = *(byte**)(buffer + 48);
            if (data != null && (kind == RawButtonPress || kind == RawButtonRelease) && *(int*)(data + 56) == PrimaryButton)
                transitions.Add(kind == RawButtonPress);
            XFreeEventData(display, buffer);
        }
    }

    /// <summary>The pointer's position on the screen, in pixels from the top-left of the root window.</summary>
    public (int X, int Y) PointerOnScreen()
    {
        XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _);
        return (x, y);
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>Asks for XInput 2.1 or later: before it, raw events stop reaching us while another client holds a grab, as a window does between press and release.</summary>
    private static bool SupportsVersion2(IntPtr display)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || minor >= 1);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* eventReturn);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, nuint window, out nuint rootReturn, out nuint childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}

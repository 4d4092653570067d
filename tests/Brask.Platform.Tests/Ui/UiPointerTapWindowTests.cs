using System.Runtime.InteropServices;
using Raylib_cs;

namespace BraskGame.Platform.Tests;

/// <summary>Real pointer presses from the X server, made with its test extension, as a touchpad tap makes them.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class UiPointerTapWindowTests(WindowFixture window)
{
    [Fact]
    public void A_tap_whose_press_and_release_fall_between_two_frames_clicks_once()
    {
        var seen = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            int clicks = 0;
            UiBuilder.Button(canvas.SceneObject, "Button", new(0f, 200f), new(400f, 150f), () => clicks++, new Color(0.1f, 0.5f, 0.95f));
            frames.FrameAndDiscard(scene);
            bool events = frames.Ui.ReadsButtonEvents;

            var origin = Raylib.GetWindowPosition();
            var display = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                Tap(display, (int)origin.X + 270, (int)origin.Y + 380);
                frames.FrameAndDiscard(scene);
                bool pressedAtTap = frames.Input.PointerPressedThisFrame;
                var pressPosition = frames.Input.PressPosition;
                int afterTap = clicks;

                Tap(display, (int)origin.X + 60, (int)origin.Y + 380);
                frames.FrameAndDiscard(scene);
                XTestFakeMotionEvent(display, -1, (int)origin.X, (int)origin.Y, 0);
                XSync(display, 0);
                return (events, pressedAtTap, pressPosition, afterTap, clicks);
            }
            finally
            {
                XCloseDisplay(display);
            }
        });
        Assert.True(seen.events, "the X server's button events are read");
        Assert.True(seen.pressedAtTap);
        Assert.Equal(new System.Numerics.Vector2(270f, 380f), seen.pressPosition);
        Assert.Equal(1, seen.afterTap);
        Assert.Equal(1, seen.clicks);
    }

    [Fact]
    public void A_press_held_over_several_frames_is_one_press_and_one_click()
    {
        var seen = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            int clicks = 0;
            UiBuilder.Button(canvas.SceneObject, "Button", new(0f, 200f), new(400f, 150f), () => clicks++, new Color(0.1f, 0.5f, 0.95f));
            frames.FrameAndDiscard(scene);
            var origin = Raylib.GetWindowPosition();
            var display = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, display);
            var presses = new List<(bool Pressed, bool Held)>();
            try
            {
                XTestFakeMotionEvent(display, -1, (int)origin.X + 270, (int)origin.Y + 380, 0);
                XTestFakeButtonEvent(display, 1, 1, 0);
                XSync(display, 0);
                for (int i = 0; i < 3; i++)
                {
                    frames.FrameAndDiscard(scene);
                    presses.Add((frames.Input.PointerPressedThisFrame, frames.Input.PointerHeld));
                }
                int whileHeld = clicks;
                XTestFakeButtonEvent(display, 1, 0, 0);
                XSync(display, 0);
                frames.FrameAndDiscard(scene);
                frames.FrameAndDiscard(scene);
                presses.Add((frames.Input.PointerPressedThisFrame, frames.Input.PointerHeld));
                XTestFakeMotionEvent(display, -1, (int)origin.X, (int)origin.Y, 0);
                XSync(display, 0);
                return (presses, whileHeld, clicks);
            }
            finally
            {
                XCloseDisplay(display);
            }
        });
        Assert.Equal([(true, true), (false, true), (false, true), (false, false)], seen.presses);
        Assert.Equal(0, seen.whileHeld);
        Assert.Equal(1, seen.clicks);
    }

    private static void Tap(IntPtr display, int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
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

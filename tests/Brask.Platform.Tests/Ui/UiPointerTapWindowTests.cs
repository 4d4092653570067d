namespace BraskGame.Platform.Tests;

/// <summary>Real pointer presses from the X server, made with its test extension, as a touchpad tap makes them.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPointerTapWindowTests(WindowFixture window)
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

            using var pointer = new X11Pointer();
            pointer.Tap(270f, 380f);
            frames.FrameAndDiscard(scene);
            bool pressedAtTap = frames.Input.PointerPressedThisFrame;
            var pressPosition = frames.Input.PressPosition;
            int afterTap = clicks;

            pointer.Tap(60f, 380f);
            frames.FrameAndDiscard(scene);
            return (events, pressedAtTap, pressPosition, afterTap, clicks);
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
            using var pointer = new X11Pointer();
            var presses = new List<(bool Pressed, bool Held)>();
            pointer.Move(270f, 380f);
            pointer.Press();
            for (int i = 0; i < 3; i++)
            {
                frames.FrameAndDiscard(scene);
                presses.Add((frames.Input.PointerPressedThisFrame, frames.Input.PointerHeld));
            }
            int whileHeld = clicks;
            pointer.Release();
            frames.FrameAndDiscard(scene);
            frames.FrameAndDiscard(scene);
            presses.Add((frames.Input.PointerPressedThisFrame, frames.Input.PointerHeld));
            return (presses, whileHeld, clicks);
        });
        Assert.Equal([(true, true), (false, true), (false, true), (false, false)], seen.presses);
        Assert.Equal(0, seen.whileHeld);
        Assert.Equal(1, seen.clicks);
    }
}

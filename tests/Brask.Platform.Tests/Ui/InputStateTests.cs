/*
 * Pins down how InputState turns queued device events into per-frame state. The Queue methods only
 * collect; BeginFrame moves what was collected into the frame that the properties then describe.
 * Each test therefore queues first, calls BeginFrame, and often calls it again to see which values
 * last one frame and which carry over.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests;

public sealed class InputStateTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_counts_as_one_press_where_it_happened()
    {
        var input = new InputState();
        input.QueuePointerMove(5f, 5f);
        input.QueuePointerDown(120f, 340f);
        input.QueuePointerUp(121f, 342f);
        input.QueuePointerMove(300f, 10f);
        input.BeginFrame();
        Assert.True(input.PointerPressedThisFrame);
        Assert.True(input.PointerReleasedThisFrame);
        Assert.False(input.PointerHeld);
        // The press point wins over the release at (121, 342) and the later move, so a click is
        // judged where it began.
        Assert.Equal(new Vector2(120f, 340f), input.PointerPosition);
        Assert.Equal(new Vector2(300f, 10f), input.LatestPointerPosition);

        input.BeginFrame();
        Assert.False(input.PointerPressedThisFrame);
        Assert.Empty(input.PointerEvents);
        // With no press in this frame, the position falls back to the last queued move.
        Assert.Equal(new Vector2(300f, 10f), input.PointerPosition);
    }

    [Fact]
    public void A_held_press_stays_held_across_frames_until_released()
    {
        var input = new InputState();
        input.QueuePointerDown(1f, 2f);
        input.BeginFrame();
        // Nothing is queued before this second frame, so the pressed flag drops while the held
        // state carries over.
        input.BeginFrame();
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerPressedThisFrame);
        input.QueuePointerUp(1f, 2f);
        input.BeginFrame();
        Assert.False(input.PointerHeld);
        Assert.True(input.PointerReleasedThisFrame);
    }

    [Fact]
    public void A_key_press_belongs_to_the_next_frame_only()
    {
        var input = new InputState();
        input.QueueKey(InputKey.Digit3);
        input.QueueKey(InputKey.Escape);
        // A queued key is not visible until BeginFrame takes it in.
        Assert.False(input.KeyPressed(InputKey.Digit3));
        input.BeginFrame();
        Assert.Equal([InputKey.Digit3, InputKey.Escape], input.KeysPressed);
        Assert.True(input.KeyPressed(InputKey.Escape));
        Assert.False(input.KeyPressed(InputKey.Digit1));
        input.BeginFrame();
        Assert.Empty(input.KeysPressed);
    }

    [Fact]
    public void Keyboard_edits_reach_one_frame_in_their_order()
    {
        var input = new InputState();
        input.QueueText("ab");
        input.QueueEdit(new TextEdit(TextEditKind.Backspace));
        input.BeginFrame();
        // The string "ab" arrives as two Character edits, ahead of the Backspace queued after it.
        Assert.Equal([TextEditKind.Character, TextEditKind.Character, TextEditKind.Backspace], input.TextEdits.Select(e => e.Kind));
        input.BeginFrame();
        Assert.Empty(input.TextEdits);
    }
}

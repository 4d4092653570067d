using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Turns the window's mouse, touch and keyboard input into queued input events. Raylib samples
/// the pointer once a frame, which loses a press and release that both fall between two frames;
/// on X11 the primary button therefore comes from the server's own event stream, one event per
/// press and per release, and raylib's sampling serves only where that stream is missing.
/// </summary>
public sealed class RaylibInputReader : IDisposable
{
    // The digits of the main row and of the keypad both pick hand cards.
    private static readonly (KeyboardKey Key, InputKey Pressed)[] GameKeys =
    [
        (KeyboardKey.Escape, InputKey.Escape), (KeyboardKey.F11, InputKey.F11),
        (KeyboardKey.One, InputKey.Digit1), (KeyboardKey.Two, InputKey.Digit2), (KeyboardKey.Three, InputKey.Digit3), (KeyboardKey.Four, InputKey.Digit4),
        (KeyboardKey.Kp1, InputKey.Digit1), (KeyboardKey.Kp2, InputKey.Digit2), (KeyboardKey.Kp3, InputKey.Digit3), (KeyboardKey.Kp4, InputKey.Digit4),
    ];

    // Sized up front: raw button events from any client on the display reach us, and the first one
    // must not grow the list in the middle of a steady frame.
    private readonly List<bool> transitions = new(32);
    private X11RawPointerButtons? rawButtons;
    private bool rawButtonsTried;
    private bool rawHeld;
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool wasDown;

    /// <summary>Presses and releases come from the X server's event stream rather than per-frame sampling.</summary>
    public bool ReadsButtonEvents => RawButtons() != null;

    public void Read(InputState state)
    {
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        ReadPointer(state);
        ReadKeyboard(state);
    }

    public void Dispose()
    {
        rawButtons?.Dispose();
        rawButtons = null;
    }

    private void ReadPointer(InputState state)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (position != lastPosition) state.QueuePointerMove(position.X, position.Y);
        lastPosition = position;
        if (RawButtons() is { } raw && ReadButtonEvents(state, raw)) return;
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !wasDown) state.QueuePointerDown(position.X, position.Y);
        if (!down && wasDown) state.QueuePointerUp(position.X, position.Y);
        wasDown = down;
    }

    /// <summary>Queues the primary button's events from the X server; false when the stream turns out not to work.</summary>
    private bool ReadButtonEvents(InputState state, X11RawPointerButtons raw)
    {
        transitions.Clear();
        raw.Drain(transitions);
        if (transitions.Count == 0)
        {
            if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return true;
            raw.Dispose();
            rawButtons = null;
            return false;
        }
        var (screenX, screenY) = raw.PointerOnScreen();
        var window = Raylib.GetWindowPosition();
        float x = screenX - window.X, y = screenY - window.Y;
        bool inside = x >= 0f && y >= 0f && x < state.ScreenWidth && y < state.ScreenHeight;
        foreach (bool press in transitions)
        {
            if (press && inside)
            {
                state.QueuePointerDown(x, y);
                rawHeld = true;
            }
            else if (!press && rawHeld)
            {
                state.QueuePointerUp(x, y);
                rawHeld = false;
            }
        }
        wasDown = rawHeld;
        return true;
    }

    private X11RawPointerButtons? RawButtons()
    {
        if (rawButtonsTried) return rawButtons;
        rawButtonsTried = true;
        rawButtons = X11RawPointerButtons.TryOpen();
        return rawButtons;
    }

    private static void ReadKeyboard(InputState state)
    {
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
            if (codepoint is > 0 and <= char.MaxValue) state.QueueEdit(TextEdit.Typed((char)codepoint));

        // Raylib's queue of pressed keys also holds a key pressed and released between two frames,
        // which the per-frame key state misses: a quick tap of backspace must delete a character too.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (EditOf((KeyboardKey)key) is { } edit) state.QueueEdit(new TextEdit(edit));
            QueueGameKey(state, (KeyboardKey)key);
        }
        // A key held down repeats; repeats are not queued by raylib.
        foreach (var key in RepeatingEditKeys)
            if (Raylib.IsKeyPressedRepeat(key)) state.QueueEdit(new TextEdit(EditOf(key)!.Value));

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string pasted = Raylib.GetClipboardText_() ?? "";
            if (pasted.Length > 0) state.QueueEdit(TextEdit.Pasted(pasted));
        }
    }

    private static void QueueGameKey(InputState state, KeyboardKey key)
    {
        foreach (var (gameKey, pressed) in GameKeys)
            if (gameKey == key) state.QueueKey(pressed);
    }

    private static readonly KeyboardKey[] RepeatingEditKeys =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right];

    /// <summary>The text edit a key stands for, if any.</summary>
    private static TextEditKind? EditOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => TextEditKind.Backspace,
        KeyboardKey.Delete => TextEditKind.Delete,
        KeyboardKey.Left => TextEditKind.Left,
        KeyboardKey.Right => TextEditKind.Right,
        KeyboardKey.Home => TextEditKind.Home,
        KeyboardKey.End => TextEditKind.End,
        KeyboardKey.Enter or KeyboardKey.KpEnter => TextEditKind.Submit,
        _ => null,
    };
}

using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Turns the window's mouse, touch and keyboard state into queued input events. Raylib reports
/// the pointer once a frame, so a press and release inside one of its frames reach us as neither;
/// everything it does report keeps its order and position.
/// </summary>
public sealed class RaylibInputReader
{
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool wasDown;

    public void Read(InputState state)
    {
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        ReadPointer(state);
        ReadKeyboard(state);
    }

    private void ReadPointer(InputState state)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (position != lastPosition) state.QueuePointerMove(position.X, position.Y);
        if (down && !wasDown) state.QueuePointerDown(position.X, position.Y);
        if (!down && wasDown) state.QueuePointerUp(position.X, position.Y);
        lastPosition = position;
        wasDown = down;
    }

    private static void ReadKeyboard(InputState state)
    {
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
            if (codepoint is > 0 and <= char.MaxValue) state.QueueEdit(TextEdit.Typed((char)codepoint));

        Queue(state, KeyboardKey.Backspace, TextEditKind.Backspace);
        Queue(state, KeyboardKey.Delete, TextEditKind.Delete);
        Queue(state, KeyboardKey.Left, TextEditKind.Left);
        Queue(state, KeyboardKey.Right, TextEditKind.Right);
        Queue(state, KeyboardKey.Home, TextEditKind.Home);
        Queue(state, KeyboardKey.End, TextEditKind.End);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) state.QueueEdit(new TextEdit(TextEditKind.Submit));

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string pasted = Raylib.GetClipboardText_() ?? "";
            if (pasted.Length > 0) state.QueueEdit(TextEdit.Pasted(pasted));
        }
    }

    private static void Queue(InputState state, KeyboardKey key, TextEditKind kind)
    {
        if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) state.QueueEdit(new TextEdit(kind));
    }
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// Pointer and keyboard input of one frame. The backend (or a test) queues events as they happen;
/// <see cref="BeginFrame"/> hands them to the frame, so a press and release that both fall between
/// two frames still count as one press at the position where it happened.
/// </summary>
public sealed class InputState
{
    // Sized up front, so that the first click or key of a session does not allocate inside a frame.
    private readonly List<PointerEvent> queuedPointer = new(16);
    private readonly List<PointerEvent> framePointer = new(16);
    private readonly List<TextEdit> queuedEdits = new(16);
    private readonly List<TextEdit> frameEdits = new(16);
    private readonly List<InputKey> queuedKeys = new(16);
    private readonly List<InputKey> frameKeys = new(16);
    private Vector2 lastPosition;

    /// <summary>The screen's size in pixels, the one every part of a frame reads; the window's input reader sets it each frame.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>How many frames have begun; the immediate-mode GUI starts a new recording with each.</summary>
    public long FrameNumber { get; private set; }

    public int ScreenHeight { get; set; } = 960;

    /// <summary>The primary pointer went down at least once since the previous frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The primary pointer came up at least once since the previous frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The pointer is down at the end of the events handed to this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Where the first press of this frame happened; otherwise the last known pointer position.</summary>
    public Vector2 PointerPosition => PointerPressedThisFrame ? PressPosition : lastPosition;

    public Vector2 PressPosition { get; private set; }

    /// <summary>The pointer's last known position, after every event of this frame.</summary>
    public Vector2 LatestPointerPosition => lastPosition;

    /// <summary>This frame's pointer events in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => framePointer;

    /// <summary>This frame's keyboard edits in the order they happened.</summary>
    public IReadOnlyList<TextEdit> TextEdits => frameEdits;

    /// <summary>The keys pressed since the previous frame, in the order they were pressed.</summary>
    public IReadOnlyList<InputKey> KeysPressed => frameKeys;

    public bool KeyPressed(InputKey key) => frameKeys.Contains(key);

    public void QueueKey(InputKey key) => queuedKeys.Add(key);

    public void QueuePointer(PointerEvent pointerEvent) => queuedPointer.Add(pointerEvent);

    public void QueuePointerDown(float x, float y) => QueuePointer(new PointerEvent(PointerEventKind.Down, x, y));

    public void QueuePointerUp(float x, float y) => QueuePointer(new PointerEvent(PointerEventKind.Up, x, y));

    public void QueuePointerMove(float x, float y) => QueuePointer(new PointerEvent(PointerEventKind.Move, x, y));

    /// <summary>A whole tap: down and up at one point, as a short touchpad tap arrives.</summary>
    public void QueueTap(float x, float y)
    {
        QueuePointerDown(x, y);
        QueuePointerUp(x, y);
    }

    public void QueueEdit(TextEdit edit) => queuedEdits.Add(edit);

    public void QueueText(string text)
    {
        foreach (char character in text) QueueEdit(TextEdit.Typed(character));
    }

    /// <summary>Moves everything queued since the last call into the new frame.</summary>
    public void BeginFrame()
    {
        FrameNumber++;
        framePointer.Clear();
        framePointer.AddRange(queuedPointer);
        queuedPointer.Clear();
        frameEdits.Clear();
        frameEdits.AddRange(queuedEdits);
        queuedEdits.Clear();
        frameKeys.Clear();
        frameKeys.AddRange(queuedKeys);
        queuedKeys.Clear();

        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        foreach (var pointerEvent in framePointer)
        {
            var position = new Vector2(pointerEvent.X, pointerEvent.Y);
            lastPosition = position;
            if (pointerEvent.Kind == PointerEventKind.Down)
            {
                if (!PointerPressedThisFrame) PressPosition = position;
                PointerPressedThisFrame = true;
                PointerHeld = true;
            }
            else if (pointerEvent.Kind == PointerEventKind.Up)
            {
                PointerReleasedThisFrame = true;
                PointerHeld = false;
            }
        }
    }
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// The input of the current frame, reachable from any component, for the thread that runs the
/// frame loop; tests replace <see cref="State"/>.
/// </summary>
public static class Input
{
    [ThreadStatic] private static InputState? state;

    public static InputState State
    {
        get => state ??= new InputState();
        set => state = value;
    }

    public static bool PointerPressedThisFrame => State.PointerPressedThisFrame;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerHeld => State.PointerHeld;

    public static bool KeyPressed(InputKey key) => State.KeyPressed(key);

    public static int ScreenWidth => State.ScreenWidth;

    public static int ScreenHeight => State.ScreenHeight;

    /// <summary>True when a canvas element that catches pointer input lies under the pointer.</summary>
    public static bool IsPointerOverControl => UiEventSystem.Current?.IsPointerOverControl ?? false;
}

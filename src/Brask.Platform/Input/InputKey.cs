namespace BraskGame.Platform;

/// <summary>The keyboard keys the game reads as presses, apart from text typed into fields.</summary>
public enum InputKey
{
    Escape,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    /// <summary>F11, which the desktop window takes for switching to and from full screen.</summary>
    F11,
}

namespace BraskGame.Platform;

public enum UiVerticalOverflow
{
    /// <summary>Lines that do not fit the rectangle's height are not drawn.</summary>
    Truncate,

    /// <summary>Lines run past the rectangle's top and bottom.</summary>
    Overflow,
}

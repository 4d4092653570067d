namespace BraskGame.Platform;

public enum UiHorizontalOverflow
{
    /// <summary>Lines break at word boundaries to stay within the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

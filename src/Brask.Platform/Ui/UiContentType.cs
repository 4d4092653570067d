namespace BraskGame.Platform;

public enum UiContentType
{
    Standard,

    /// <summary>Shown as one masking character per character typed.</summary>
    Password,
}

namespace BraskGame.Platform;

/// <summary>A rectangle filled with a colour.</summary>
public sealed class UiImage : UiGraphic
{
}

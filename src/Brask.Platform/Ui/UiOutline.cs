namespace BraskGame.Platform;

/// <summary>An outline: four copies of the graphic at the effect distance's four diagonal corners.</summary>
public sealed class UiOutline : UiEffect
{
}

namespace BraskGame.Platform;

/// <summary>A texture stretched over the rectangle and tinted by the colour; draws nothing without a texture.</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture fractions from the top-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}

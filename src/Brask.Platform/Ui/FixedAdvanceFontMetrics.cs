namespace BraskGame.Platform;

/// <summary>Every glyph equally wide; the metric of headless runs, where no font file is loaded.</summary>
public sealed class FixedAdvanceFontMetrics(float advance = 0.5f, float boldAdvance = 0.55f, float lineHeight = 1.2f) : IFontMetrics
{
    public float Advance(char character, bool bold) => bold ? boldAdvance : advance;

    public float LineHeight => lineHeight;
}

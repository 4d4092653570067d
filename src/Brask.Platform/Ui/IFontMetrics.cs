namespace BraskGame.Platform;

/// <summary>Glyph advances and line height of the UI font, as fractions of the font size.</summary>
public interface IFontMetrics
{
    float Advance(char character, bool bold);

    float LineHeight { get; }
}

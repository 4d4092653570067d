using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>Draws laid-out text glyph by glyph at the advances of the font metric, so drawing matches measuring.</summary>
public sealed class TextRenderer(TrueTypeFontCache fonts, IFontMetrics metrics)
{
    public IFontMetrics Metrics => metrics;

    /// <summary>
    /// Draws the first <paramref name="visibleLines"/> lines in <paramref name="area"/> (pixels, y down);
    /// line widths are in layout units and <paramref name="pixelsPerUnit"/> turns them into pixels.
    /// </summary>
    public void DrawBlock(string text, IReadOnlyList<TextLine> lines, int visibleLines, Rect area, UiTextAnchor anchor,
        float fontSize, float pixelsPerUnit, bool bold, Color color, Vector2 offset)
    {
        if (color.A <= 0f || visibleLines <= 0) return;
        float pixelSize = fontSize * pixelsPerUnit;
        float lineHeight = TextLayout.LineHeight(pixelSize, metrics);
        var font = fonts.Get(pixelSize, bold);
        var tint = DesktopColors.ToRaylib(color);
        for (int i = 0; i < visibleLines; i++)
        {
            var line = lines[i];
            var origin = TextLayout.LineOrigin(area, anchor, line.Width * pixelsPerUnit, i, visibleLines, lineHeight) + offset;
            DrawRun(font, text.AsSpan(line.Start, line.Length), origin, pixelSize, bold, tint);
        }
    }

    /// <summary>Draws one run of text, one em <paramref name="pixelSize"/> high, from its top-left corner; returns the pen's x after it.</summary>
    public float DrawRun(Font font, ReadOnlySpan<char> run, Vector2 topLeft, float pixelSize, bool bold, Raylib_cs.Color tint)
    {
        float x = topLeft.X;
        float y = MathF.Round(topLeft.Y);
        float raylibSize = fonts.RaylibSize(pixelSize);
        foreach (char character in run)
        {
            if (character > ' ') Raylib.DrawTextCodepoint(font, character, new Vector2(MathF.Round(x), y), raylibSize, tint);
            x += metrics.Advance(character, bold) * pixelSize;
        }
        return x;
    }

    public Font FontFor(float pixelSize, bool bold) => fonts.Get(pixelSize, bold);
}

using System.Numerics;

namespace BraskGame.Platform;

/// <summary>Line breaking, measuring, best-fit sizing and alignment of text, through a font-metrics seam.</summary>
public static class TextLayout
{
    public static float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, IFontMetrics metrics)
    {
        float width = 0f;
        foreach (char character in text) width += metrics.Advance(character, bold);
        return width * fontSize;
    }

    public static float LineHeight(float fontSize, IFontMetrics metrics) => metrics.LineHeight * fontSize;

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> at every line feed and, when
    /// wrapping, at the last space before a line would pass <paramref name="maxWidth"/> (inside a word
    /// that alone is too wide). Trailing spaces do not count towards a line's width.
    /// </summary>
    public static void BreakLines(string text, float fontSize, bool bold, bool wrap, float maxWidth, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char character = text[i];
            if (character == '\n')
            {
                AddLine(text, lineStart, i, fontSize, bold, metrics, lines);
                lineStart = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float advance = metrics.Advance(character, bold) * fontSize;
            if (wrap && character != ' ' && i > lineStart && width + advance > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(text, lineStart, lastSpace, fontSize, bold, metrics, lines);
                    lineStart = lastSpace + 1;
                    width = MeasureWidth(text.AsSpan(lineStart, i - lineStart), fontSize, bold, metrics);
                }
                else
                {
                    AddLine(text, lineStart, i, fontSize, bold, metrics, lines);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (character == ' ') lastSpace = i;
            width += advance;
        }
        AddLine(text, lineStart, text.Length, fontSize, bold, metrics, lines);
    }

    /// <summary>Whether the text at this size stays inside a box of the given size.</summary>
    public static bool Fits(string text, int fontSize, bool bold, bool wrap, float width, float height, IFontMetrics metrics, List<TextLine> scratch)
    {
        BreakLines(text, fontSize, bold, wrap, width, metrics, scratch);
        if (scratch.Count * LineHeight(fontSize, metrics) > height + 0.001f) return false;
        foreach (var line in scratch)
            if (line.Width > width + 0.001f) return false;
        return true;
    }

    /// <summary>The largest size from <paramref name="minSize"/> to <paramref name="maxSize"/> at which the text fits; the minimum when none does.</summary>
    public static int BestFitSize(string text, int minSize, int maxSize, bool bold, bool wrap, float width, float height, IFontMetrics metrics, List<TextLine> scratch)
    {
        if (maxSize < minSize) maxSize = minSize;
        for (int size = maxSize; size > minSize; size--)
            if (Fits(text, size, bold, wrap, width, height, metrics, scratch)) return size;
        return minSize;
    }

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> of a block of <paramref name="lineCount"/>
    /// lines aligned inside <paramref name="area"/> (y down).
    /// </summary>
    public static Vector2 LineOrigin(Rect area, UiTextAnchor anchor, float lineWidth, int index, int lineCount, float lineHeight)
    {
        float blockHeight = lineCount * lineHeight;
        float top = VerticalPart(anchor) switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - blockHeight) * 0.5f,
            _ => area.YMax - blockHeight,
        };
        float left = HorizontalPart(anchor) switch
        {
            0 => area.X,
            1 => area.X + (area.Width - lineWidth) * 0.5f,
            _ => area.XMax - lineWidth,
        };
        return new Vector2(left, top + index * lineHeight);
    }

    private static int HorizontalPart(UiTextAnchor anchor) => (int)anchor % 3;

    private static int VerticalPart(UiTextAnchor anchor) => (int)anchor / 3;

    private static void AddLine(string text, int start, int end, float fontSize, bool bold, IFontMetrics metrics, List<TextLine> lines)
    {
        int trimmedEnd = end;
        while (trimmedEnd > start && (text[trimmedEnd - 1] == ' ' || text[trimmedEnd - 1] == '\r')) trimmedEnd--;
        lines.Add(new TextLine(start, end - start, MeasureWidth(text.AsSpan(start, trimmedEnd - start), fontSize, bold, metrics)));
    }
}

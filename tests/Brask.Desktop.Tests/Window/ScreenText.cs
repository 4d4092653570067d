using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using BraskGame.Platform.Tests;
using Raylib_cs;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Reads a line of text off a picture of another program's window: each candidate line is drawn
/// here with the game's own font, size and weight, and looked for in a band of the picture, pixel
/// by pixel. A line's score is the overlap of its ink with the ink found there (1 is the same
/// pixels), at the best place in the band.
/// </summary>
internal static class ScreenText
{
    /// <summary>A candidate scoring this much, and clearly more than any other, is the line shown.</summary>
    public const float Readable = 0.55f;

    // A glyph's half-covered edge pixels count as ink.
    private const float InkLevel = 0.5f;

    /// <summary>Which of <paramref name="candidates"/> the band shows, with every candidate's score, best first.</summary>
    public static Reading Read(WindowFixture window, Screenshot shot, Band band, Style style, params string[] candidates)
    {
        bool[,] shown = Ink(shot, band, style.Colour);
        // A band without the ink of a few glyphs shows no line: read in a moment, while a short notice still shows.
        if (shown.Cast<bool>().Count(lit => lit) < 30) return new Reading(candidates.Select(text => (text, 0f)).ToList());
        var scores = window.Run(() =>
        {
            var metrics = new TrueTypeFontMetrics(InterFontFiles.Regular, InterFontFiles.Bold);
            using var fonts = new TrueTypeFontCache(InterFontFiles.Regular, InterFontFiles.Bold);
            var renderer = new TextRenderer(fonts, metrics);
            return candidates.Select(text => (text, Score(shown, Drawn(renderer, text, style.PixelSize, style.Bold), (int)style.PixelSize))).ToList();
        });
        return new Reading(scores.OrderByDescending(s => s.Item2).ToList());
    }

    /// <summary>
    /// The ink of a band of the picture: where a pixel is at least half way from the band's own
    /// colour (its median, the panel the text is on) towards the text's colour, as a glyph's
    /// coverage blends the two.
    /// </summary>
    private static bool[,] Ink(Screenshot shot, Band band, Platform.Color text)
    {
        var reds = new List<float>();
        var greens = new List<float>();
        var blues = new List<float>();
        for (int y = 0; y < band.Height; y++)
            for (int x = 0; x < band.Width; x++)
            {
                var c = shot.At(band.X + x, band.Y + y);
                reds.Add(c.R);
                greens.Add(c.G);
                blues.Add(c.B);
            }
        var back = new Vector3(Median(reds), Median(greens), Median(blues));
        var towards = new Vector3(text.R, text.G, text.B) - back;
        float length = towards.LengthSquared();
        var ink = new bool[band.Height, band.Width];
        for (int y = 0; y < band.Height; y++)
            for (int x = 0; x < band.Width; x++)
            {
                var c = shot.At(band.X + x, band.Y + y);
                ink[y, x] = Vector3.Dot(new Vector3(c.R, c.G, c.B) - back, towards) >= InkLevel * length;
            }
        return ink;
    }

    private static float Median(List<float> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// The line drawn white on black the way the game draws it, at four quarter-pixel starts (each
    /// glyph is placed on a whole pixel from where the line begins); its ink cropped to its bounds.
    /// </summary>
    private static List<bool[,]> Drawn(TextRenderer renderer, string text, float pixelSize, bool bold)
    {
        int width = (int)MathF.Ceiling(TextLayout.MeasureWidth(text, pixelSize, bold, renderer.Metrics)) + 8;
        int height = (int)MathF.Ceiling(TextLayout.LineHeight(pixelSize, renderer.Metrics) * 1.5f) + 8;
        var font = renderer.FontFor(pixelSize, bold);
        var drawn = new List<bool[,]>();
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            for (int quarter = 0; quarter < 4; quarter++)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.DrawRun(font, text, new Vector2(4f + quarter * 0.25f, 4f), pixelSize, bold, Raylib_cs.Color.White);
                Raylib.EndTextureMode();
                drawn.Add(Cropped(target.Texture, width, height));
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        return drawn;
    }

    private static unsafe bool[,] Cropped(Texture2D texture, int width, int height)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            byte* pixels = (byte*)image.Data;
            // Render targets are read bottom row first.
            bool Lit(int x, int y) => pixels[((height - 1 - y) * width + x) * 4] >= InkLevel * 255f;
            int left = width, right = -1, top = height, bottom = -1;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (Lit(x, y))
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                    }
            if (right < 0) throw new ArgumentException("the line draws no ink");
            var ink = new bool[bottom - top + 1, right - left + 1];
            for (int y = top; y <= bottom; y++)
                for (int x = left; x <= right; x++)
                    ink[y - top, x - left] = Lit(x, y);
            return ink;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The best overlap (shared ink over all ink in the line's box) of any drawing of the line
    /// anywhere in the band. The box reaches <paramref name="margin"/> pixels beyond the line's ends,
    /// so that a line does not read as a part of a longer one.
    /// </summary>
    private static float Score(bool[,] shown, List<bool[,]> drawings, int margin)
    {
        var inkBefore = InkSums(shown);
        float best = 0f;
        foreach (var line in drawings)
        {
            int lineHeight = line.GetLength(0), lineWidth = line.GetLength(1);
            int lineInk = 0;
            foreach (bool lit in line) if (lit) lineInk++;
            for (int top = 0; top + lineHeight <= shown.GetLength(0); top++)
                for (int left = 0; left + lineWidth <= shown.GetLength(1); left++)
                {
                    int from = Math.Max(-margin, -left), to = Math.Min(lineWidth + margin, shown.GetLength(1) - left);
                    int there = InkIn(inkBefore, left + from, top, left + to, top + lineHeight);
                    // The overlap cannot beat the smaller ink over the larger: most places are passed over by that.
                    if (Math.Min(there, lineInk) <= best * Math.Max(there, lineInk)) continue;
                    int shared = 0;
                    for (int y = 0; y < lineHeight; y++)
                        for (int x = 0; x < lineWidth; x++)
                            if (line[y, x] && shown[top + y, left + x]) shared++;
                    best = MathF.Max(best, shared / (float)(lineInk + there - shared));
                }
        }
        return best;
    }

    /// <summary>The ink above and left of each pixel corner, so that the ink of any rectangle is four look-ups.</summary>
    private static int[,] InkSums(bool[,] ink)
    {
        int height = ink.GetLength(0), width = ink.GetLength(1);
        var sums = new int[height + 1, width + 1];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                sums[y + 1, x + 1] = sums[y, x + 1] + sums[y + 1, x] - sums[y, x] + (ink[y, x] ? 1 : 0);
        return sums;
    }

    private static int InkIn(int[,] sums, int x0, int y0, int x1, int y1) => sums[y1, x1] - sums[y0, x1] - sums[y1, x0] + sums[y0, x0];

    /// <summary>How the line is drawn: its em in window pixels (font size times the canvas scale), its weight and colour.</summary>
    public readonly record struct Style(float PixelSize, bool Bold, Platform.Color Colour);

    /// <summary>A rectangle of a picture, in pixels from its top-left corner.</summary>
    public readonly record struct Band(int X, int Y, int Width, int Height);

    /// <summary>Every candidate's score, best first.</summary>
    public sealed record Reading(List<(string Text, float Score)> Scores)
    {
        public string Best => Scores[0].Text;

        /// <summary>The line the band shows: the best candidate if it reads well and clearly beats the next; otherwise none.</summary>
        public string? Shown => Scores[0].Score >= Readable && (Scores.Count == 1 || Scores[1].Score < Scores[0].Score - 0.15f) ? Best : null;

        public override string ToString() => string.Join(", ", Scores.Select(s => $"\"{s.Text}\" {s.Score:F2}"));
    }
}

namespace BraskGame.Platform.Tests;

/// <summary>Text layout with every glyph half an em wide and lines 1.2 ems high.</summary>
public sealed class UiTextLayoutTests
{
    private static readonly IFontMetrics Metrics = new FixedAdvanceFontMetrics(0.5f, 0.6f, 1.2f);
    private readonly List<TextLine> lines = new();

    [Theory]
    [InlineData("RETURN TO MENU", 20f, false, 1000f, new[] { "RETURN TO MENU" })]
    [InlineData("RETURN TO MENU", 20f, true, 1000f, new[] { "RETURN TO MENU" })]
    [InlineData("RETURN TO MENU", 20f, true, 100f, new[] { "RETURN TO", "MENU" })]
    [InlineData("RETURN TO MENU", 20f, true, 60f, new[] { "RETURN", "TO", "MENU" })]
    [InlineData("RETURN TO MENU", 20f, false, 60f, new[] { "RETURN TO MENU" })]
    [InlineData("NEXT\nTank\nE 5", 20f, false, 1000f, new[] { "NEXT", "Tank", "E 5" })]
    [InlineData("ABCDEFGHIJ", 20f, true, 40f, new[] { "ABCD", "EFGH", "IJ" })]
    [InlineData("", 20f, true, 40f, new[] { "" })]
    public void Lines_break_at_line_feeds_and_when_wrapping_at_the_last_space(string text, float size, bool wrap, float width, string[] expected)
    {
        TextLayout.BreakLines(text, size, false, wrap, width, Metrics, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd(' ')));
        foreach (var line in lines)
            Assert.Equal(text.Substring(line.Start, line.Length).TrimEnd(' ').Length * size * 0.5f, line.Width, 3);
    }

    [Theory]
    [InlineData("PROFILE", 14, 23, 300f, 60f, 23)]      // fits at the maximum
    [InlineData("PROFILE", 14, 23, 70f, 60f, 20)]       // 7 glyphs × 0.5 × 20 = 70: the widest size that fits
    [InlineData("PROFILE", 14, 23, 10f, 60f, 14)]       // nothing fits: the minimum
    [InlineData("HISTORY", 22, 34, 300f, 30f, 25)]      // the height limits: 1.2 × 25 = 30
    [InlineData("LONG LABEL TEXT", 12, 16, 60f, 100f, 16)] // wrapping into three lines lets the largest size fit
    public void Best_fit_picks_the_largest_size_that_fits(string text, int min, int max, float width, float height, int expected)
    {
        bool wrap = text.Contains(' ');
        Assert.Equal(expected, TextLayout.BestFitSize(text, min, max, false, wrap, width, height, Metrics, lines));
    }

    [Fact]
    public void A_best_fit_text_reports_the_size_it_was_laid_out_at()
    {
        var canvas = UiBuilder.Canvas(new Scene());
        var text = UiBuilder.Text(canvas.SceneObject, "PRACTICE VS AI", 28, UiTextAnchor.MiddleCenter, new(0f, 0f), new(154f, 100f));
        text.BestFit = true;
        text.MinSize = 20;
        text.MaxSize = 32;
        canvas.LayOut(1080, 1920);
        text.LayOut(Metrics);
        Assert.Equal(22, text.ResolvedFontSize);

        text.Text = "AI";
        text.LayOut(Metrics);
        Assert.Equal(32, text.ResolvedFontSize);
    }

    [Theory]
    [InlineData(UiTextAnchor.MiddleLeft, 10f, 45f)]
    [InlineData(UiTextAnchor.MiddleCenter, 60f, 45f)]
    [InlineData(UiTextAnchor.UpperRight, 110f, 20f)]
    [InlineData(UiTextAnchor.LowerCenter, 60f, 70f)]
    public void Lines_are_aligned_inside_their_rectangle(UiTextAnchor anchor, float expectedX, float expectedY)
    {
        var origin = TextLayout.LineOrigin(new Rect(10f, 20f, 200f, 100f), anchor, lineWidth: 100f, index: 0, lineCount: 2, lineHeight: 25f);
        Assert.Equal(expectedX, origin.X, 3);
        Assert.Equal(expectedY, origin.Y, 3);
    }
}

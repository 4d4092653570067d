namespace BraskGame.Platform;

/// <summary>A text in its rectangle: size, weight, alignment, overflow, wrapping and best fit.</summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextLine> lines = new();
    private readonly List<TextLine> scratch = new();
    private string layoutText = "";
    private LayoutKey layoutKey;
    private bool layoutValid;
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public UiFont Font { get; set; } = UiFont.Default;

    public int FontSize { get; set; } = 14;

    public bool Bold { get; set; }

    public UiTextAnchor Alignment { get; set; } = UiTextAnchor.UpperLeft;

    public UiHorizontalOverflow HorizontalOverflow { get; set; } = UiHorizontalOverflow.Wrap;

    public UiVerticalOverflow VerticalOverflow { get; set; } = UiVerticalOverflow.Truncate;

    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    /// <summary>The input field that shows its text through this text, if any; the backend clips and scrolls such texts.</summary>
    public UiInputField? Field { get; internal set; }

    /// <summary>The size used by the last layout: <see cref="FontSize"/>, or the best-fit size.</summary>
    public int ResolvedFontSize { get; private set; }

    /// <summary>Breaks the text for the rectangle of the last canvas layout; cached until something changes.</summary>
    public IReadOnlyList<TextLine> LayOut(IFontMetrics metrics)
    {
        var key = new LayoutKey(metrics, Bounds.Width, Bounds.Height, FontSize, Bold, HorizontalOverflow, BestFit, MinSize, MaxSize);
        if (layoutValid && key == layoutKey && ReferenceEquals(layoutText, Text)) return lines;
        layoutKey = key;
        layoutText = Text;
        layoutValid = true;
        bool wrap = HorizontalOverflow == UiHorizontalOverflow.Wrap;
        ResolvedFontSize = BestFit
            ? TextLayout.BestFitSize(Text, MinSize, MaxSize, Bold, wrap, Bounds.Width, Bounds.Height, metrics, scratch)
            : FontSize;
        TextLayout.BreakLines(Text, ResolvedFontSize, Bold, wrap, Bounds.Width, metrics, lines);
        return lines;
    }

    /// <summary>How many of the laid-out lines are shown: all when overflowing, else those that fit (at least one).</summary>
    public int VisibleLineCount(IFontMetrics metrics)
    {
        if (VerticalOverflow == UiVerticalOverflow.Overflow) return lines.Count;
        float lineHeight = TextLayout.LineHeight(ResolvedFontSize, metrics);
        int fitting = lineHeight <= 0f ? lines.Count : (int)((Bounds.Height + 0.01f) / lineHeight);
        return Math.Clamp(fitting, Math.Min(1, lines.Count), lines.Count);
    }

    private readonly record struct LayoutKey(
        IFontMetrics Metrics, float Width, float Height, int FontSize, bool Bold,
        UiHorizontalOverflow Overflow, bool BestFit, int MinSize, int MaxSize);
}

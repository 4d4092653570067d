using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>Glyph atlases of the UI font, one per pixel size and weight, made on first use. Window thread only.</summary>
public sealed class TrueTypeFontCache : IDisposable
{
    public const int MinPixelSize = 6;
    public const int MaxPixelSize = 200;

    private readonly Dictionary<(int Size, bool Bold), Font> fonts = new();
    private readonly TrueTypeFile regular;
    private readonly TrueTypeFile bold;
    private readonly int[] regularCodepoints;
    private readonly int[] boldCodepoints;

    public TrueTypeFontCache(TrueTypeFile regular, TrueTypeFile bold)
    {
        this.regular = regular;
        this.bold = bold;
        regularCodepoints = UiGlyphSet.For(regular);
        boldCodepoints = UiGlyphSet.For(bold);
    }

    /// <summary>The size to hand raylib for glyphs one em of <paramref name="emPixels"/> high.</summary>
    public float RaylibSize(float emPixels) => emPixels * regular.AscentToDescentEm;

    /// <summary>The atlas for text whose em is <paramref name="emPixels"/> pixels.</summary>
    public Font Get(float emPixels, bool isBold)
    {
        int size = Math.Clamp((int)MathF.Round(RaylibSize(emPixels)), MinPixelSize, MaxPixelSize);
        if (fonts.TryGetValue((size, isBold), out var font)) return font;
        font = Load(size, isBold);
        fonts.Add((size, isBold), font);
        return font;
    }

    private Font Load(int size, bool isBold)
    {
        var file = isBold ? bold : regular;
        var codepoints = isBold ? boldCodepoints : regularCodepoints;
        // Raylib sizes an atlas so that the ascender-to-descender height is the size asked for and
        // warns of each glyph that is taller (the vertical bar is); the atlas holds such glyphs whole.
        var font = RaylibLog.Quietly(TraceLogLevel.Error, () => Raylib.LoadFontFromMemory(".ttf", file.Data, size, codepoints, codepoints.Length));
        if (font.GlyphCount == 0) throw new InvalidOperationException($"The UI font did not load at {size} px.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}

/*
 * Checks the font files behind the UI text: that the glyphs in use exist, that the atlas set
 * matches the font, and that measured widths come from the font. The tests work on the parsed
 * files directly, so no window is needed.
 */
using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests;

public sealed class UiFontTests
{
    /// <summary>
    /// The characters convert to int code points, and each becomes its own test case.
    /// </summary>
    public static TheoryData<int> GameGlyphs => new() { '•', '★', '—', 'A', 'z', '0', '9', 'é', '%', '+', '/', '[', ']', '|', ':' };

    [Theory]
    [MemberData(nameof(GameGlyphs))]
    public void Both_weights_hold_every_glyph_the_texts_use(int codepoint)
    {
        Assert.True(InterFontFiles.Regular.HasGlyph(codepoint), $"regular lacks U+{codepoint:X4}");
        Assert.True(InterFontFiles.Bold.HasGlyph(codepoint), $"bold lacks U+{codepoint:X4}");
    }

    [Fact]
    public void The_atlas_glyph_set_keeps_the_symbols_and_drops_what_the_font_lacks()
    {
        var set = UiGlyphSet.For(InterFontFiles.Regular);
        Assert.Contains('★', set);
        Assert.Contains('•', set);
        Assert.Contains('—', set);
        Assert.All(set, codepoint => Assert.True(InterFontFiles.Regular.HasGlyph(codepoint)));
    }

    [Fact]
    public void Advances_come_from_the_font_and_differ_by_glyph_and_weight()
    {
        var metrics = new TrueTypeFontMetrics(InterFontFiles.Regular, InterFontFiles.Bold);
        // Advances are fractions of the font size, so 0.6 means a width of 12 at size 20.
        Assert.InRange(metrics.Advance('W', false), 0.6f, 1.2f);
        Assert.True(metrics.Advance('.', false) < metrics.Advance('W', false) / 2f);
        Assert.True(metrics.Advance('W', true) > metrics.Advance('W', false));
        Assert.InRange(metrics.LineHeight, 1.0f, 1.5f);
    }

    [Fact]
    public void The_16_bit_and_the_full_character_maps_agree_on_every_basic_codepoint()
    {
        var full = InterFontFiles.Regular;
        // Parses the same bytes again using just the 16-bit map.
        var basic = new TrueTypeFile(full.Data, basicMapOnly: true);
        // That map cannot hold code points above 0xFFFF, so they are left out; both sides are
        // sorted because only the content matters.
        var fullBasic = full.Codepoints.Where(c => c <= 0xFFFF).Order().ToArray();
        Assert.Equal(fullBasic, basic.Codepoints.Order().ToArray());
        Assert.All(fullBasic, c => Assert.Equal(full.AdvanceEm(c), basic.AdvanceEm(c)));
    }
}

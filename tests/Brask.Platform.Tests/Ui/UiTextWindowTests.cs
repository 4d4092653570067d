using System.Numerics;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Platform.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiTextWindowTests(WindowFixture window)
{
    private const int Missing = 0x2715;

    [Theory]
    [InlineData('•')]
    [InlineData('★')]
    [InlineData('—')]
    [InlineData('Q')]
    [InlineData('7')]
    public void The_font_atlas_holds_the_glyph_itself(char codepoint)
    {
        var glyph = window.Run(() =>
        {
            using var fonts = new TrueTypeFontCache(InterFontFiles.Regular, InterFontFiles.Bold);
            var font = fonts.Get(40f, false);
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var info = Raylib.GetGlyphInfo(font, codepoint);
            var atlas = Raylib.GetGlyphAtlasRec(font, codepoint);
            return (index, info.Value, atlas.Width, atlas.Height);
        });
        Assert.Equal(codepoint, glyph.Value);
        Assert.True(glyph.Width > 2 && glyph.Height > 0, $"glyph box {glyph.Width}×{glyph.Height}");
    }

    [Fact]
    public void Bullet_star_and_dash_render_as_their_own_shapes()
    {
        var ink = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var scene = new Scene();
            var canvas = UiBuilder.Canvas(scene);
            var glyphs = new[] { "•", "★", "—", "?", char.ConvertFromUtf32(Missing) };
            for (int i = 0; i < glyphs.Length; i++)
            {
                var text = UiBuilder.Text(canvas.SceneObject, glyphs[i], 150, UiTextAnchor.MiddleCenter, new(-400f + 200f * i, 300f), new(200f, 200f));
                text.Color = Color.White;
            }
            var line = UiBuilder.Text(canvas.SceneObject, "BRASK • VORNHALD  ★ 3  — Kraków 0123456789", 40, UiTextAnchor.MiddleCenter, new(0f, 0f), new(1000f, 60f));
            line.Bold = true;
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "text-glyphs");
            var cells = new List<Image>();
            var counts = new int[glyphs.Length];
            for (int i = 0; i < glyphs.Length; i++)
            {
                int x = 20 + 100 * i;
                counts[i] = UiWindowFrames.InkIn(image, x, 280, 100, 100);
                cells.Add(Raylib.ImageFromImage(image, new Rectangle(x, 280, 100, 100)));
            }
            bool starLikeFallback = SameCell(cells[1], cells[4]);
            bool fallbackLikeQuestionMark = SameCell(cells[3], cells[4]);
            foreach (var cell in cells) Raylib.UnloadImage(cell);
            Raylib.UnloadImage(image);
            return (counts, starLikeFallback, fallbackLikeQuestionMark);
        });
        Assert.All(ink.counts, count => Assert.True(count > 20, $"ink {string.Join(", ", ink.counts)}"));
        Assert.True(ink.counts[1] > ink.counts[0], "the star covers more than the bullet");
        Assert.False(ink.starLikeFallback, "the star is not drawn as the missing-glyph mark");
        Assert.True(ink.fallbackLikeQuestionMark, "a glyph the font lacks shows the fallback mark, so the comparison means something");
    }

    /// <summary>Pixel-rounded glyphs of one bitmap cover the same number of pixels wherever they sit.</summary>
    private static bool SameCell(Image a, Image b) =>
        UiWindowFrames.InkIn(a, 0, 0, a.Width, a.Height) == UiWindowFrames.InkIn(b, 0, 0, b.Width, b.Height);
}

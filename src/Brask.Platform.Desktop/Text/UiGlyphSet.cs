namespace BraskGame.Platform.Desktop;

/// <summary>The codepoints the UI font atlases hold: Latin letters with their accents, digits, punctuation and the game's symbols.</summary>
public static class UiGlyphSet
{
    public static int[] For(TrueTypeFile file)
    {
        var wanted = new List<int>();
        AddRange(wanted, 0x20, 0x7E);
        AddRange(wanted, 0xA0, 0xFF);
        AddRange(wanted, 0x100, 0x17F);
        wanted.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713]);
        wanted.RemoveAll(codepoint => !file.HasGlyph(codepoint));
        return wanted.ToArray();
    }

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (int codepoint = first; codepoint <= last; codepoint++) codepoints.Add(codepoint);
    }
}

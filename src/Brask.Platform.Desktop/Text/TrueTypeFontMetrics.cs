namespace BraskGame.Platform.Desktop;

/// <summary>Text metrics from the TrueType files themselves, so measuring needs no window.</summary>
public sealed class TrueTypeFontMetrics(TrueTypeFile regular, TrueTypeFile bold) : IFontMetrics
{
    private readonly float[] regularAdvances = AdvanceTable(regular);
    private readonly float[] boldAdvances = AdvanceTable(bold);

    public float Advance(char character, bool isBold)
    {
        var table = isBold ? boldAdvances : regularAdvances;
        return character < table.Length ? table[character] : (isBold ? bold : regular).AdvanceEm(character);
    }

    public float LineHeight { get; } = regular.LineHeightEm;

    private static float[] AdvanceTable(TrueTypeFile file)
    {
        var table = new float[0x3000];
        for (int i = 0; i < table.Length; i++) table[i] = file.AdvanceEm(i);
        return table;
    }
}

using System.Buffers.Binary;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The few tables of a TrueType font that text layout needs: which codepoints have glyphs (cmap),
/// each glyph's advance (hmtx) and the line metrics (head, hhea).
/// </summary>
public sealed class TrueTypeFile
{
    private readonly Dictionary<int, int> glyphOfCodepoint = new();
    private readonly ushort[] advances;

    public TrueTypeFile(byte[] data)
        : this(data, basicMapOnly: false)
    {
    }

    /// <summary>Reads the font; with <paramref name="basicMapOnly"/> only its 16-bit (format 4) character map.</summary>
    internal TrueTypeFile(byte[] data, bool basicMapOnly)
    {
        Data = data;
        var tables = ReadTableDirectory(data);
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var hmtx = Table(data, tables, "hmtx");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
        ReadCharacterMap(Table(data, tables, "cmap"), basicMapOnly);
    }

    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    public IReadOnlyCollection<int> Codepoints => glyphOfCodepoint.Keys;

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>The advance of a codepoint's glyph in ems; the missing glyph's for codepoints the font lacks.</summary>
    public float AdvanceEm(int codepoint)
    {
        int glyph = glyphOfCodepoint.GetValueOrDefault(codepoint);
        int index = Math.Min(glyph, advances.Length - 1);
        return advances[index] / (float)UnitsPerEm;
    }

    /// <summary>Ascender to descender in ems: what raylib's font size measures, where the UI's size measures the em.</summary>
    public float AscentToDescentEm => (Ascender - Descender) / (float)UnitsPerEm;

    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        var span = data.AsSpan();
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            var record = span.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var table)) throw new InvalidDataException($"The font has no {tag} table.");
        return data.AsSpan(table.Offset, table.Length);
    }

    private void ReadCharacterMap(ReadOnlySpan<byte> cmap, bool basicMapOnly)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1;
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            if (format == 12 && !basicMapOnly)
            {
                ReadFormat12(cmap[offset..]);
                return;
            }
            if (format == 4 && format4 < 0) format4 = offset;
        }
        if (format4 < 0) throw new InvalidDataException("The font has no Unicode character map.");
        ReadFormat4(cmap[format4..]);
    }

    private void ReadFormat12(ReadOnlySpan<byte> table)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (int i = 0; i < groups; i++)
        {
            var group = table.Slice(16 + 12 * i, 12);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (int codepoint = start; codepoint <= end; codepoint++) glyphOfCodepoint[codepoint] = glyph + codepoint - start;
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> table)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(ranges + 2 * s)..]);
            for (int codepoint = start; codepoint <= end && codepoint != 0xFFFF; codepoint++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (codepoint + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (codepoint - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOfCodepoint[codepoint] = glyph;
            }
        }
    }
}

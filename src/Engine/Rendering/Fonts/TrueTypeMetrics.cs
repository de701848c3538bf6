using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The vertical metrics of a TrueType file, read from its 'hhea' table. Glyph rasterisation sizes a face so
/// that ascent − descent equals the pixel size; these numbers place each face's baseline in a line.
/// </summary>
public readonly record struct TrueTypeMetrics(int UnitsAscent, int UnitsDescent, int UnitsLineGap, int UnitsPerEm)
{
    /// <summary>The em square in pixels for each pixel of rasterisation size.</summary>
    public float EmScale => UnitsPerEm / (float)(UnitsAscent - UnitsDescent);

    /// <summary>Distance from the top of a line to the baseline, in pixels, at a pixel size.</summary>
    public float Ascent(float pixelSize) => pixelSize * UnitsAscent / (float)(UnitsAscent - UnitsDescent);

    /// <summary>Distance between baselines of consecutive lines, in pixels, at a pixel size.</summary>
    public float LineHeight(float pixelSize) =>
        pixelSize * (UnitsAscent - UnitsDescent + UnitsLineGap) / (float)(UnitsAscent - UnitsDescent);

    /// <summary>Reads the metrics, or returns false when the data is not a single TrueType/OpenType font.</summary>
    public static bool TryRead(ReadOnlySpan<byte> font, out TrueTypeMetrics metrics)
    {
        metrics = default;
        if (font.Length < 12)
            return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        // 0x00010000 TrueType outlines, 'true' (old Apple), 'OTTO' CFF outlines; 'ttcf' collections are refused.
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
            return false;
        int hhea = TableOffset(font, 0x68686561u, 10); // 'hhea'
        int head = TableOffset(font, 0x68656164u, 20); // 'head'
        if (hhea < 0 || head < 0)
            return false;
        short ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        short lineGap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        if (ascent - descent <= 0 || unitsPerEm == 0)
            return false;
        metrics = new TrueTypeMetrics(ascent, descent, lineGap, unitsPerEm);
        return true;
    }

    /// <summary>The offset of a table at least <paramref name="minLength"/> bytes long, or -1.</summary>
    private static int TableOffset(ReadOnlySpan<byte> font, uint tag, int minLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > font.Length)
                return -1;
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) != tag)
                continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            return offset + minLength <= font.Length ? (int)offset : -1;
        }
        return -1;
    }
}

using System.Buffers.Binary;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Horizontal advances read straight from a TrueType file's tables (cmap, hhea, hmtx), with the rounding
/// the font rasteriser applies at a pixel size, so text can be measured before, and without, rasterising an
/// atlas. A codepoint the font has no glyph for measures as the font's missing-glyph box, as it is drawn.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _cmap, _hmtx, _longMetrics, _lineHeight;

    public TrueTypeMetrics(byte[] ttf)
    {
        _data = ttf;
        int tables = U16(4);
        int hhea = 0, cmapTable = 0;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            int offset = (int)U32(record + 8);
            switch (System.Text.Encoding.ASCII.GetString(ttf, record, 4))
            {
                case "hhea": hhea = offset; break;
                case "hmtx": _hmtx = offset; break;
                case "cmap": cmapTable = offset; break;
            }
        }
        if (hhea == 0 || _hmtx == 0 || cmapTable == 0) throw new InvalidDataException("the font lacks its hhea, hmtx or cmap table");
        _lineHeight = S16(hhea + 4) - S16(hhea + 6);
        _longMetrics = U16(hhea + 34);
        // The Unicode map, as the rasteriser picks it: the last Windows Unicode (BMP or full) subtable, else a Unicode-platform one.
        int windows = 0, unicode = 0;
        for (int i = 0, n = U16(cmapTable + 2); i < n; i++)
        {
            int record = cmapTable + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            int subtable = cmapTable + (int)U32(record + 4);
            if (platform == 3 && encoding is 1 or 10) windows = subtable;
            else if (platform == 0) unicode = subtable;
        }
        _cmap = windows != 0 ? windows : unicode;
        if (_cmap == 0) throw new InvalidDataException("the font has no Unicode character map");
    }

    /// <summary>The advance in whole pixels at <paramref name="pixelHeight"/>, as the atlas glyphs carry it.</summary>
    public int Advance(int codepoint, int pixelHeight)
    {
        int units = S16(_hmtx + 4 * Math.Min(GlyphIndex(codepoint), _longMetrics - 1));
        float scale = pixelHeight / (float)_lineHeight;
        return (int)(units * scale);
    }

    private int GlyphIndex(int codepoint)
    {
        int format = U16(_cmap);
        if (format == 4)
        {
            if (codepoint > 0xFFFF) return 0;
            int segments = U16(_cmap + 6) / 2;
            int ends = _cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                if (codepoint > U16(ends + 2 * s)) continue;
                int start = U16(starts + 2 * s);
                if (codepoint < start) return 0;
                int rangeOffset = U16(ranges + 2 * s);
                if (rangeOffset == 0) return (codepoint + S16(deltas + 2 * s)) & 0xFFFF;
                int glyph = U16(ranges + 2 * s + rangeOffset + 2 * (codepoint - start));
                return glyph == 0 ? 0 : (glyph + S16(deltas + 2 * s)) & 0xFFFF;
            }
            return 0;
        }
        if (format == 12)
        {
            for (long g = 0, n = U32(_cmap + 12); g < n; g++)
            {
                int group = _cmap + 16 + 12 * (int)g;
                long first = U32(group), last = U32(group + 4);
                if (codepoint >= first && codepoint <= last) return (int)(U32(group + 8) + codepoint - first);
            }
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}

/*
 * Maps codepoints to glyph indices, with 0 meaning no glyph. Read picks one subtable and fills a
 * new map from it; afterwards GlyphIndex answers from the flat array below 0x10000 and by binary
 * search in the sorted ranges above. Both readers drop glyph numbers not below glyphCount, which
 * matters because FontFace indexes its advances with the result.
 */
namespace Jabbo.Engine.Text;

/// <summary>Codepoint → glyph index from a font's 'cmap': a flat table for the BMP, ranges above it.</summary>
internal sealed class CharacterMap
{
    private readonly ushort[] _bmp = new ushort[0x10000];
    private readonly List<(int Start, int End, int Glyph)> _supplementary = new();

    public int GlyphIndex(int codepoint)
    {
        // The unsigned cast keeps negative values out of the array; they fall through to the
        // search, match no range and give 0.
        if ((uint)codepoint < 0x10000) return _bmp[codepoint];
        if (codepoint > 0x10FFFF) return 0;
        int lo = 0, hi = _supplementary.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var (start, end, glyph) = _supplementary[mid];
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return glyph + (codepoint - start);
        }
        return 0;
    }

    /// <summary>Reads the best Unicode subtable: format 12 (full range) before format 4 (BMP only).</summary>
    public static CharacterMap Read(BigEndianReader r, int cmapOffset, int glyphCount)
    {
        var count = r.U16(cmapOffset + 2);
        // Rank 0 marks an unusable subtable and can never beat the starting value. On equal rank
        // the earlier record wins.
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmapOffset + 4 + i * 8;
            int platform = r.U16(record), encoding = r.U16(record + 2);
            var subtable = cmapOffset + (int)r.U32(record + 4);
            var format = r.U16(subtable);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) (best, bestRank) = (subtable, rank);
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map (format 4 or 12)");
        var map = new CharacterMap();
        if (bestRank == 2) map.ReadFormat12(r, best, glyphCount);
        else map.ReadFormat4(r, best, glyphCount);
        return map;
    }

    private void ReadFormat4(BigEndianReader r, int table, int glyphCount)
    {
        // The table stores twice the segment count, which is also the byte length of each of the
        // parallel arrays located below.
        var segments = r.U16(table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding field between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = r.U16(ends + s * 2), start = r.U16(starts + s * 2);
            var delta = r.S16(deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = r.U16(rangeOffsetAt);
            // 0xFFFF is left out because the format's closing segment uses it as a terminator.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the position of its own entry, not from the start of
                    // the table, hence rangeOffsetAt. A stored 0 means no glyph and must not have
                    // the delta added.
                    glyph = r.U16(rangeOffsetAt + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                _bmp[c] = glyph < glyphCount ? (ushort)glyph : (ushort)0;
            }
        }
    }

    private void ReadFormat12(BigEndianReader r, int table, int glyphCount)
    {
        var groups = r.U32(table + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = table + 16 + g * 12;
            // Held as long so that the 32-bit fields keep their full range and the sum in the next
            // check cannot overflow.
            long start = r.U32(at), end = r.U32(at + 4), glyph = r.U32(at + 8);
            // A group is skipped whole if even its last glyph is out of range.
            if (end < start || end > 0x10FFFF || glyph + (end - start) >= glyphCount) continue;
            for (var c = start; c <= end && c < 0x10000; c++) _bmp[c] = (ushort)(glyph + (c - start));
            if (end >= 0x10000)
            {
                // A group may straddle the boundary. For 0xFFFE to 0x10001 starting at glyph 10,
                // the array gets 10 and 11 and the range starts at 0x10000 with glyph 12.
                var from = Math.Max(start, 0x10000);
                _supplementary.Add(((int)from, (int)end, (int)(glyph + (from - start))));
            }
        }
        // GlyphIndex's binary search relies on this order.
        _supplementary.Sort(static (a, b) => a.Start.CompareTo(b.Start));
    }
}

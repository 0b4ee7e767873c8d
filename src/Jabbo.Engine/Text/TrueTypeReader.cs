/*
 * Extracts the metrics, character map and kerning that text layout needs from the bytes of a font.
 * Read first builds a directory of table offsets, then reads the tables through it at fixed
 * offsets. A missing head, hhea, maxp, hmtx or cmap table throws, while kern, post, OS/2 and name
 * are optional. The metrics start as defaults derived from the em size and are replaced step by
 * step as optional tables supply better ones, so the order of those steps matters. Values stay in
 * font units.
 */
using System.Text;

namespace Jabbo.Engine.Text;

/// <summary>Reads the metric tables of a TrueType/OpenType file into a <see cref="FontFace"/>; no outlines.</summary>
public static class TrueTypeReader
{
    private const int MacStyleBold = 1, MacStyleItalic = 2;
    /// <summary>
    /// The OS/2 selection field numbers its bits differently from the head table's style field,
    /// where bold is bit 0 and italic bit 1, so the two sets of constants cannot be exchanged.
    /// </summary>
    private const int SelectionItalic = 1, SelectionBold = 1 << 5;

    public static FontFace ReadFile(string path) => Read(File.ReadAllBytes(path), Path.GetFullPath(path));

    /// <summary>Parses a font; throws <see cref="InvalidDataException"/> when a required table is missing or cut short.</summary>
    public static FontFace Read(byte[] data, string filePath = "")
    {
        var r = new BigEndianReader(data);
        var tables = ReadTableDirectory(r);
        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException($"font has no '{tag}' table");

        var head = Table("head");
        var unitsPerEm = r.U16(head + 18);
        if (unitsPerEm is < 16 or > 16384) throw new InvalidDataException($"font has an invalid unitsPerEm {unitsPerEm}");
        var macStyle = r.U16(head + 44);

        var hhea = Table("hhea");
        var glyphCount = r.U16(Table("maxp") + 4);
        if (glyphCount == 0) throw new InvalidDataException("font has no glyphs");
        var advances = ReadAdvances(r, Table("hmtx"), r.U16(hhea + 34), glyphCount);
        var map = CharacterMap.Read(r, Table("cmap"), glyphCount);
        var kerning = tables.TryGetValue("kern", out var kern) ? ReadKerning(r, kern) : new Dictionary<uint, short>();

        var style = ((macStyle & MacStyleBold) != 0 ? FontStyle.Bold : 0) | ((macStyle & MacStyleItalic) != 0 ? FontStyle.Italic : 0);
        // Fallback decorations and script sizes are fractions of the em: at 1000 units the
        // underline lies at -100 and is 50 thick, the strikeout sits at 250, and superscript is
        // 650 in size, raised by 450.
        var info = new FontFaceInfo
        {
            FilePath = filePath,
            UnitsPerEm = unitsPerEm,
            Ascender = r.S16(hhea + 4),
            Descender = r.S16(hhea + 6),
            LineGap = r.S16(hhea + 8),
            UnderlinePosition = -unitsPerEm / 10,
            UnderlineThickness = unitsPerEm / 20,
            StrikeoutPosition = unitsPerEm / 4,
            StrikeoutSize = unitsPerEm / 20,
            SuperscriptSize = unitsPerEm * 65 / 100,
            SuperscriptOffset = unitsPerEm * 45 / 100,
            SubscriptSize = unitsPerEm * 65 / 100,
            SubscriptOffset = unitsPerEm * 14 / 100,
        };
        // Position and thickness are taken together, and only if the thickness is positive.
        // Otherwise both defaults stay.
        if (tables.TryGetValue("post", out var post) && r.U16(post + 10) > 0)
            info = info with { UnderlinePosition = r.S16(post + 8), UnderlineThickness = r.S16(post + 10) };
        if (tables.TryGetValue("OS/2", out var os2))
        {
            var selection = r.U16(os2 + 62);
            // Added to the head table's flags, so a font counts as bold or italic when either
            // table says so.
            style |= ((selection & SelectionBold) != 0 ? FontStyle.Bold : 0) | ((selection & SelectionItalic) != 0 ? FontStyle.Italic : 0);
            info = WithOs2Metrics(r, os2, info);
        }
        var (family, subfamily) = tables.TryGetValue("name", out var name) ? ReadNames(r, name) : ("", "");
        // A font without a usable family name goes by its file name. When read from bytes with no
        // path, the name stays empty.
        if (family.Length == 0) family = Path.GetFileNameWithoutExtension(filePath);
        info = info with { Family = family, Subfamily = subfamily.Length > 0 ? subfamily : style.ToString(), Style = style };
        return new FontFace(info, map, advances, kerning);
    }

    private static Dictionary<string, int> ReadTableDirectory(BigEndianReader r)
    {
        var version = r.U32(0);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
            throw new InvalidDataException("not a TrueType or OpenType font");
        var count = r.U16(4);
        var tables = new Dictionary<string, int>(count);
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header.
            var record = 12 + i * 16;
            var offset = r.U32(record + 8);
            var length = r.U32(record + 12);
            // The sum is made in 64 bits, because two large 32-bit values could wrap round and
            // pass the check. Having passed, the offset lies within the array's length and fits an
            // int. If a tag occurs twice, the later record wins.
            if (offset + (long)length > r.Length) throw new InvalidDataException($"font table {r.Tag(record)} lies outside the file");
            tables[r.Tag(record)] = (int)offset;
        }
        return tables;
    }

    private static ushort[] ReadAdvances(BigEndianReader r, int hmtx, int metricCount, int glyphCount)
    {
        if (metricCount == 0) throw new InvalidDataException("font has no horizontal metrics");
        var advances = new ushort[glyphCount];
        ushort last = 0;
        for (var g = 0; g < glyphCount; g++)
        {
            // Entries are four bytes, with the advance first. Glyphs beyond the metric count
            // repeat the last advance, as monospaced fonts often rely on: metrics 500, 600, 700
            // for five glyphs give 500, 600, 700, 700, 700.
            if (g < metricCount) last = r.U16(hmtx + g * 4);
            advances[g] = last;
        }
        return advances;
    }

    /// <summary>The horizontal format-0 subtables of a Windows 'kern' table; their 16-bit length may wrap, so pair counts size them.</summary>
    private static Dictionary<uint, short> ReadKerning(BigEndianReader r, int kern)
    {
        var pairs = new Dictionary<uint, short>();
        if (r.U16(kern) != 0) return pairs;
        var tableCount = r.U16(kern + 2);
        var at = kern + 4;
        for (var t = 0; t < tableCount; t++)
        {
            var length = r.U16(at + 2);
            var coverage = r.U16(at + 4);
            var format = coverage >> 8;
            // Other formats can only be stepped over, using their stated length.
            if (format != 0)
            {
                at += length;
                continue;
            }
            var pairCount = r.U16(at + 6);
            // Bit 0 marks horizontal kerning and bit 2 kerning across the line. Subtables that
            // don't qualify store no pairs, but their size is still added below so the next one is
            // found.
            var horizontal = (coverage & 0x1) != 0 && (coverage & 0x4) == 0;
            for (var p = 0; p < pairCount && horizontal; p++)
            {
                var pair = at + 14 + p * 6;
                // The key holds the left glyph in the upper 16 bits and the right one in the
                // lower: glyphs 36 and 57 give 0x00240039. A pair listed again in a later subtable
                // replaces the earlier value.
                pairs[((uint)r.U16(pair) << 16) | r.U16(pair + 2)] = r.S16(pair + 4);
            }
            // Fourteen bytes of headers, then six per pair. With 11000 pairs that makes 66014,
            // more than a 16-bit length can hold.
            at += 14 + pairCount * 6;
        }
        return pairs;
    }

    /// <summary>
    /// Reads the table's values over the defaults, then puts a default back wherever the value read
    /// is not positive. This is why the incoming info has to carry usable defaults already.
    /// </summary>
    private static FontFaceInfo WithOs2Metrics(BigEndianReader r, int os2, FontFaceInfo info)
    {
        var info2 = info with
        {
            Weight = r.U16(os2 + 4),
            SubscriptSize = r.S16(os2 + 12),
            SubscriptOffset = r.S16(os2 + 16),
            SuperscriptSize = r.S16(os2 + 20),
            SuperscriptOffset = r.S16(os2 + 24),
            StrikeoutSize = r.S16(os2 + 26),
            StrikeoutPosition = r.S16(os2 + 28),
        };
        // Some fonts leave these zero; keep the defaults rather than draw invisible decorations or zero-size scripts.
        return info2 with
        {
            SubscriptSize = info2.SubscriptSize > 0 ? info2.SubscriptSize : info.SubscriptSize,
            SuperscriptSize = info2.SuperscriptSize > 0 ? info2.SuperscriptSize : info.SuperscriptSize,
            SuperscriptOffset = info2.SuperscriptOffset > 0 ? info2.SuperscriptOffset : info.SuperscriptOffset,
            StrikeoutSize = info2.StrikeoutSize > 0 ? info2.StrikeoutSize : info.StrikeoutSize,
            StrikeoutPosition = info2.StrikeoutPosition > 0 ? info2.StrikeoutPosition : info.StrikeoutPosition,
        };
    }

    /// <summary>Family and subfamily, preferring the typographic names (16/17) and Windows Unicode records.</summary>
    private static (string Family, string Subfamily) ReadNames(BigEndianReader r, int name)
    {
        var count = r.U16(name + 2);
        // String offsets in the records count from this storage area, which is itself given
        // relative to the table's start.
        var strings = name + r.U16(name + 4);
        var found = new Dictionary<int, (int Rank, string Text)>();
        for (var i = 0; i < count; i++)
        {
            var record = name + 6 + i * 12;
            int platform = r.U16(record), encoding = r.U16(record + 2), language = r.U16(record + 4), id = r.U16(record + 6);
            if (id is not (1 or 2 or 16 or 17)) continue;
            var bytes = r.Slice(strings + r.U16(record + 10), r.U16(record + 8));
            var (rank, text) = platform switch
            {
                3 when encoding is 1 or 10 => (language == 0x409 ? 3 : 2, Encoding.BigEndianUnicode.GetString(bytes)),
                0 => (2, Encoding.BigEndianUnicode.GetString(bytes)),
                1 when encoding == 0 => (1, Encoding.Latin1.GetString(bytes)),
                _ => (0, ""),
            };
            // The highest rank wins and, on a tie, the first record found. US English Windows
            // names rank 3, other Windows and Unicode-platform names 2, Macintosh Roman 1, and
            // unsupported encodings 0, which is never stored.
            if (rank > 0 && (!found.TryGetValue(id, out var have) || rank > have.Rank)) found[id] = (rank, text);
        }
        // Family and subfamily are picked separately, so one may come from a typographic record
        // and the other from a basic one.
        string Pick(int preferred, int fallback) =>
            found.TryGetValue(preferred, out var p) ? p.Text : found.TryGetValue(fallback, out var f) ? f.Text : "";
        return (Pick(16, 1), Pick(17, 2));
    }
}

/*
 * Checks that TrueTypeReader takes the right numbers and character maps out of the DejaVu files,
 * and that FontLibrary picks sensible faces from what was read. Expected values are written in
 * font units and scaled by size / 2048, the units per em of these files. Some tests read a file
 * afresh or alter its bytes in memory, while others use the faces shared through TestFonts, which
 * they only query.
 */
using Jabbo.Engine.Text;

namespace Jabbo.Engine.Tests.Text;

public sealed class FontReadingTests
{
    [Theory]
    [InlineData("DejaVuSans.ttf", 'A', 1401)]
    [InlineData("DejaVuSans.ttf", 'W', 2025)]
    [InlineData("DejaVuSans.ttf", ' ', 651)]
    [InlineData("DejaVuSans.ttf", 0x05D0, 1369)]
    [InlineData("DejaVuSans.ttf", 0xFE91, 570)]
    [InlineData("DejaVuSans.ttf", 0x1F600, 2135)]
    [InlineData("DejaVuSans-Bold.ttf", 'A', 1585)]
    [InlineData("DejaVuSans-Bold.ttf", 'i', 702)]
    public void Advances_come_from_the_files_horizontal_metrics(string file, int codepoint, int advanceInFontUnits)
    {
        var face = TrueTypeReader.ReadFile(TestFonts.FontFile(file));

        Assert.True(face.HasGlyph(codepoint));
        // At a size equal to the units per em the scale is 1, so the advance comes back as the raw
        // number stored in the file.
        Assert.Equal(advanceInFontUnits, face.Advance(codepoint, face.UnitsPerEm), 3);
        // For the regular 'A' this is 1401 / 2048 * 30, about 20.52.
        Assert.Equal(advanceInFontUnits / 2048f * 30, face.Advance(codepoint, 30), 3);
    }

    [Fact]
    public void Vertical_metrics_scale_with_the_size()
    {
        var face = TestFonts.Regular;

        Assert.Equal(2048, face.UnitsPerEm);
        Assert.Equal(1901 / 2048f * 40, face.Ascent(40), 3);
        Assert.Equal(483 / 2048f * 40, face.Descent(40), 3);
        Assert.Equal((1901 + 483) / 2048f * 40, face.LineHeight(40), 3);
        // The underline offset counts downwards from the baseline and must stay within the
        // descent; the strikeout position below counts upwards and must stay within the ascent.
        Assert.True(face.UnderlineOffset(40) > 0 && face.UnderlineOffset(40) < face.Descent(40));
        Assert.True(face.StrikeoutPosition(40) > 0 && face.StrikeoutPosition(40) < face.Ascent(40));
        Assert.InRange(face.SuperscriptScale, 0.5f, 0.8f);
    }

    [Fact]
    public void Kerning_pairs_pull_letters_together()
    {
        var face = TestFonts.Regular;

        Assert.True(face.HasKerning);
        // Size 2048 gives kerning in font units, so a small pair adjustment is not lost in
        // scaling.
        Assert.True(face.Kerning('A', 'V', 2048) < 0);
        Assert.Equal(0, face.Kerning('x', 'x', 2048));
    }

    [Fact]
    public void The_shipped_body_files_are_one_family_in_four_styles_with_hebrew_and_arabic_beside_the_display_face()
    {
        Assert.Equal(["DejaVu Sans", "Lato"], TestFonts.Library.Faces.Select(f => f.Family).Distinct().Order());
        var faces = TestFonts.Library.Faces.Where(f => f.Family == "DejaVu Sans").ToList();

        Assert.Equal(4, faces.Count);
        // Order sorts by the numeric value of the enum, so this list also relies on FontStyle
        // declaring its values in this sequence.
        Assert.Equal([FontStyle.Regular, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldItalic],
            faces.Select(f => f.Style).Order());
        // The code points are Hebrew shin and Arabic beh; the one refused below is a Chinese
        // character, which shows that HasGlyph does not simply say yes.
        Assert.True(TestFonts.Regular.HasGlyph(0x05E9) && TestFonts.Regular.HasGlyph(0x0628) && TestFonts.Bold.HasGlyph(0x0628));
        Assert.False(TestFonts.Regular.HasGlyph(0x4E2D));
    }

    [Fact]
    public void The_bmp_table_format_4_maps_every_character_like_the_full_range_table()
    {
        var path = TestFonts.FontFile("DejaVuSans.ttf");
        var full = TrueTypeReader.ReadFile(path);
        var data = File.ReadAllBytes(path);
        // The bytes are changed in place, so this must run after the full face is read from disk
        // and before the second face is read from the array.
        HideFullRangeCharacterMaps(data);
        var bmpOnly = TrueTypeReader.Read(data);

        // The maps are compared one code point at a time, and the loop stops at U+FFFE.
        // Assert.Fail runs only on a mismatch, which avoids building a message for each of the
        // 65,535 steps.
        for (var cp = 0; cp < 0xFFFF; cp++)
            if (full.GlyphIndex(cp) != bmpOnly.GlyphIndex(cp))
                Assert.Fail($"U+{cp:X4}: format 12 gives {full.GlyphIndex(cp)}, format 4 gives {bmpOnly.GlyphIndex(cp)}");
        // U+1F600 lies above U+FFFF, where a format 4 table cannot reach, so its absence proves
        // that the format 12 table was really hidden.
        Assert.False(bmpOnly.HasGlyph(0x1F600));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.05)]
    [InlineData(0.0005)]
    public void A_cut_short_file_is_reported_as_invalid(double keep)
    {
        var data = File.ReadAllBytes(TestFonts.FontFile("DejaVuSans.ttf"));

        // The three fractions cut the file at very different depths, yet each must end in
        // InvalidDataException and not in an index error from reading past the array.
        Assert.Throws<InvalidDataException>(() => TrueTypeReader.Read(data[..(int)(data.Length * keep)]));
        Assert.Throws<InvalidDataException>(() => TrueTypeReader.Read("not a font at all"u8.ToArray()));
    }

    [Fact]
    public void A_folder_with_a_broken_file_loads_the_good_ones_and_logs_the_bad()
    {
        var folder = Directory.CreateTempSubdirectory("jabbo-fonts").FullName;
        try
        {
            using var log = new LogCapture(folder);
            File.Copy(TestFonts.FontFile("DejaVuSans-Bold.ttf"), Path.Combine(folder, "b.ttf"));
            // Five bytes are shorter than the 12-byte header of a font file, so reading fails at
            // once.
            File.WriteAllBytes(Path.Combine(folder, "broken.ttf"), [0, 1, 0, 0, 9]);

            var library = FontLibrary.LoadFolder(folder);

            Assert.Single(library.Faces);
            Assert.Contains(log.Warnings, l => l.Contains("broken.ttf"));
            // Only the bold face was loaded, so a request for italic has to be served by it.
            Assert.Same(library.Faces[0], library.Get("DejaVu Sans", FontStyle.Italic));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(FontStyle.Regular, FontStyle.Regular)]
    [InlineData(FontStyle.Bold, FontStyle.Bold)]
    [InlineData(FontStyle.Italic, FontStyle.Regular)]
    [InlineData(FontStyle.BoldItalic, FontStyle.Bold)]
    public void A_missing_style_falls_back_to_the_nearest_one(FontStyle asked, FontStyle served)
    {
        // This library holds just Regular and Bold, so italic is dropped while weight is kept:
        // Italic gives Regular and BoldItalic gives Bold.
        var library = new FontLibrary();
        library.Add(TestFonts.Regular);
        library.Add(TestFonts.Bold);

        Assert.Equal(served, library.Get("DejaVu Sans", asked)!.Style);
        // An unknown family still yields a face in the nearest style; null comes back only from a
        // library with no faces, as the last assert shows.
        Assert.Equal(served, library.Get("No Such Family", asked)!.Style);
        Assert.Null(new FontLibrary().Get(null, asked));
    }

    /// <summary>Re-labels the format 12 subtables as a platform the reader ignores, leaving only format 4.</summary>
    private static void HideFullRangeCharacterMaps(byte[] data)
    {
        // Font files store numbers with the high byte first, so both helpers assemble them by
        // hand.
        int U16(int at) => (data[at] << 8) | data[at + 1];
        int U32(int at) => (int)(((uint)data[at] << 24) | ((uint)data[at + 1] << 16) | ((uint)data[at + 2] << 8) | data[at + 3]);
        var cmap = -1;
        // The table count is at byte 4 and the 16-byte table records start at byte 12. Each record
        // begins with a four-letter tag and holds the table's offset at its byte 8.
        for (var i = 0; i < U16(4); i++)
            if (System.Text.Encoding.ASCII.GetString(data, 12 + i * 16, 4) == "cmap") cmap = U32(12 + i * 16 + 8);
        // The cmap header holds its record count at byte 2, followed by 8-byte records: platform,
        // encoding, then a 32-bit offset counted from the start of cmap.
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var record = cmap + 4 + i * 8;
            // A subtable opens with its format number. Writing the low byte of the record's
            // platform number turns, for example, platform 3 into 7.
            if (U16(cmap + U32(record + 4)) == 12) data[record + 1] = 7;
        }
    }
}

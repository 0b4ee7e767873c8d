/*
 * Works out the left-to-right drawing order of one line's characters. Order classifies each
 * codepoint, lets ResolveWeak and then ResolveNeutral rewrite those classes until only L, R, EN
 * and AN remain, turns them into levels, and reverses index runs from the highest level down. The
 * class, level and mark buffers belong to the instance and are reused, so an instance must not be
 * shared between threads. IsReversed reads the levels left by the last Order call and takes a
 * character index relative to that call's start, not a visual position.
 */
using System.Globalization;

namespace Jabbo.Engine.Text;

/// <summary>
/// Visual order of one line by the Unicode bidirectional algorithm without explicit embeddings: number and
/// neutral rules (W1-W7, N1-N2), implicit levels and reversal (L2), so Latin words and numbers inside
/// right-to-left text keep their own order. Combining marks stay after their base letter.
/// </summary>
internal sealed class Bidi
{
    private enum BidiClass : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, ON }

    /// <summary>
    /// The three buffers are indexed by logical position in the line and grow together, so the
    /// length of this one stands for all of them.
    /// </summary>
    private BidiClass[] _types = new BidiClass[64];
    private byte[] _levels = new byte[64];
    private bool[] _marks = new bool[64];

    /// <summary>Strong right-to-left letters (Hebrew, Arabic and related scripts).</summary>
    public static bool IsRightToLeft(int codepoint) => Classify(codepoint) is BidiClass.R or BidiClass.AL;

    /// <summary>Whether the character at <paramref name="index"/> of the last ordered line runs right to left.</summary>
    public bool IsReversed(int index) => (_levels[index] & 1) == 1;

    /// <summary>
    /// Fills <paramref name="order"/>[0..count) with the line's character indices (relative to <paramref name="start"/>)
    /// from left to right.
    /// </summary>
    public void Order(StyledChar[] chars, int start, int count, bool rightToLeft, int[] order)
    {
        if (_types.Length < count)
        {
            // At least doubles, so a 65-character line takes 128 slots. Old contents need no
            // copying because each call refills the first count entries.
            var size = Math.Max(count, _types.Length * 2);
            _types = new BidiClass[size];
            _levels = new byte[size];
            _marks = new bool[size];
        }
        var types = _types.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            types[i] = Classify(chars[start + i].Codepoint);
            // Recorded now because ResolveWeak overwrites NSM with the class of the preceding
            // character, and KeepMarksAfterBase still has to know which characters were marks.
            _marks[i] = types[i] == BidiClass.NSM;
        }
        var embedding = rightToLeft ? BidiClass.R : BidiClass.L;
        ResolveWeak(types, embedding);
        ResolveNeutral(types, embedding);
        var maxLevel = 0;
        for (var i = 0; i < count; i++)
        {
            // Odd levels run right to left. Numbers get 2 in either paragraph direction, so they
            // are reversed twice and read forwards again; in a right-to-left paragraph Latin text
            // needs 2 for the same reason.
            var level = rightToLeft
                ? types[i] == BidiClass.R ? 1 : 2
                : types[i] switch { BidiClass.L => 0, BidiClass.R => 1, _ => 2 };
            _levels[i] = (byte)level;
            maxLevel = Math.Max(maxLevel, level);
            order[i] = i;
        }
        // Highest level first. In a left-to-right line with levels 0,0,1,1,1,2,2 the level 2 pass
        // gives 0,1,2,3,4,6,5 and the level 1 pass 0,1,5,6,4,3,2: the right-to-left part is
        // flipped while the number keeps its digit order.
        for (var level = maxLevel; level >= 1; level--) ReverseRuns(order, count, level);
        KeepMarksAfterBase(order, count);
    }

    private static void ResolveWeak(Span<BidiClass> t, BidiClass sos)
    {
        // The paragraph direction stands in for whatever precedes the line, so a leading mark or
        // number has something to follow.
        var previous = sos;
        var lastStrong = sos;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] == BidiClass.NSM) t[i] = previous; // W1
            // Taken before AL is turned into R below, so a mark after an Arabic letter becomes AL
            // too and is then handled like the letter.
            previous = t[i];
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R: lastStrong = t[i]; break;
                case BidiClass.AL: lastStrong = BidiClass.AL; t[i] = BidiClass.R; break; // W3
                case BidiClass.EN when lastStrong == BidiClass.AL: t[i] = BidiClass.AN; break; // W2
            }
        }
        // A separator needs a number on both sides, so the first and last characters are left out.
        // "1.5" becomes a single number, while the commas in "1,,5" join nothing.
        for (var i = 1; i + 1 < t.Length; i++) // W4
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && t[i - 1] == t[i + 1] && t[i - 1] is BidiClass.EN or BidiClass.AN) t[i] = t[i - 1];
        }
        for (var i = 0; i < t.Length; i++) // W5
        {
            if (t[i] != BidiClass.ET) continue;
            var end = i;
            while (end < t.Length && t[end] == BidiClass.ET) end++;
            // The whole run of terminators joins a number touching either end, as in "$5" or "5%".
            // Digits already changed to AN after an Arabic letter do not count.
            var nextToNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < t.Length && t[end] == BidiClass.EN);
            for (var k = i; k < end; k++) t[k] = nextToNumber ? BidiClass.EN : BidiClass.ON; // W6 for the rest
            i = end - 1;
        }
        // Starts over from the paragraph direction, since the first pass left the line's last
        // strong class here.
        lastStrong = sos;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.CS) t[i] = BidiClass.ON; // W6
            else if (t[i] is BidiClass.L or BidiClass.R) lastStrong = t[i];
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.L) t[i] = BidiClass.L; // W7
        }
    }

    /// <summary>N1/N2: neutrals between two same-direction sides take it, others the paragraph's direction.</summary>
    private static void ResolveNeutral(Span<BidiClass> t, BidiClass embedding)
    {
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] != BidiClass.ON) continue;
            var end = i;
            while (end < t.Length && t[end] == BidiClass.ON) end++;
            // The character before is already resolved, because runs are handled from left to
            // right; a run touching a line edge takes the paragraph direction on that side.
            var before = i > 0 ? Direction(t[i - 1]) : embedding;
            var after = end < t.Length ? Direction(t[end]) : embedding;
            var resolved = before == after ? before : embedding;
            for (var k = i; k < end; k++) t[k] = resolved;
            i = end - 1;
        }
    }

    /// <summary>
    /// Numbers count as right-to-left here, so a space between a Hebrew word and "12" resolves to R
    /// and stays in the same reversed stretch.
    /// </summary>
    private static BidiClass Direction(BidiClass type) => type == BidiClass.L ? BidiClass.L : BidiClass.R;

    private void ReverseRuns(int[] order, int count, int level)
    {
        for (var i = 0; i < count; i++)
        {
            // Levels are looked up through order because earlier passes have already moved the
            // indices; runs are contiguous in the current visual order, not in the text.
            if (_levels[order[i]] < level) continue;
            var end = i;
            while (end < count && _levels[order[end]] >= level) end++;
            Array.Reverse(order, i, end - i);
            i = end;
        }
    }

    /// <summary>Reversal puts marks before their letter; put them back after it, where they draw over it.</summary>
    private void KeepMarksAfterBase(int[] order, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!_marks[order[i]]) continue;
            var end = i;
            while (end < count && _marks[order[end]]) end++;
            // The run belongs to the next entry only if that is the character just before it in
            // the text. A letter 0 with marks 1 and 2 arrives as 2,1,0 and becomes 0,1,2; in a
            // left-to-right run the marks already follow their letter and the test fails.
            if (end < count && order[end] == order[end - 1] - 1) Array.Reverse(order, i, end - i + 1);
            i = end;
        }
    }

    /// <summary>The mirror image of a paired punctuation mark, drawn in right-to-left runs.</summary>
    public static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0xAB => 0xBB, 0xBB => 0xAB, 0x2039 => 0x203A, 0x203A => 0x2039,
        _ => cp,
    };

    /// <summary>
    /// The order of tests matters: single codepoints and digits come first, then marks, then script
    /// ranges. Arabic digits and Hebrew points lie inside the right-to-left ranges and would
    /// otherwise be taken for letters.
    /// </summary>
    private static BidiClass Classify(int cp)
    {
        if (cp < 0x80)
        {
            return cp switch
            {
                >= '0' and <= '9' => BidiClass.EN,
                >= 'a' and <= 'z' or >= 'A' and <= 'Z' => BidiClass.L,
                '+' or '-' => BidiClass.ES,
                '#' or '$' or '%' => BidiClass.ET,
                ',' or '.' or '/' or ':' => BidiClass.CS,
                _ => BidiClass.ON,
            };
        }
        switch (cp)
        {
            // The direction marks are format characters by category, so without these cases they
            // would end up as neutrals.
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case 0x00A0 or 0x060C: return BidiClass.CS;
            case 0x00B0 or 0x00B1 or 0x066A or >= 0x2030 and <= 0x2034: return BidiClass.ET;
            case 0x00B2 or 0x00B3 or 0x00B9 or >= 0x06F0 and <= 0x06F9 or >= 0xFF10 and <= 0xFF19: return BidiClass.EN;
            case >= 0x0660 and <= 0x0669 or 0x066B or 0x066C: return BidiClass.AN;
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x089F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EDFF)
            return BidiClass.R;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE
            or >= 0x1EE00 and <= 0x1EEFF)
            return BidiClass.AL;
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber => BidiClass.L,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            _ => BidiClass.ON,
        };
    }
}

namespace Jabbo.Engine.Text;

/// <summary>
/// Contextual Arabic letter forms: each letter becomes its isolated, final, initial or medial presentation form
/// (U+FE70-U+FEFF) by whether its neighbours join it, and lam followed by alef becomes one ligature. A form the
/// face that draws the letter lacks leaves the letter as written.
/// </summary>
internal static class ArabicShaper
{
    private const int Lam = 0x0644;
    private const int Tatweel = 0x0640, ZeroWidthJoiner = 0x200D;

    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    /// <summary>First presentation form (isolated) of U+0621..U+064A; 0 for letters without one.</summary>
    private static readonly ushort[] FirstForm = BuildForms();

    /// <param name="faceFor">The face that draws a codepoint in a style: the style's own, or the fallback that has it.</param>
    public static void Shape(StyledText text, Func<int, int, FontFace?> faceFor)
    {
        var chars = text.Chars;
        var previous = Joining.None;
        for (var i = 0; i < text.Count; i++)
        {
            var cp = chars[i].Codepoint;
            var joining = JoiningOf(cp);
            if (joining == Joining.Transparent) continue;
            if (joining is Joining.Right or Joining.Dual && FirstForm[cp - 0x0621] != 0)
            {
                var joinsBefore = previous is Joining.Dual or Joining.Causing;
                var nextIndex = NextNonTransparent(chars, i + 1, text.Count);
                var next = nextIndex < text.Count ? JoiningOf(chars[nextIndex].Codepoint) : Joining.None;
                var face = faceFor(chars[i].Style, cp);
                if (cp == Lam && nextIndex == i + 1 && LamAlef(chars[i + 1].Codepoint) is var ligature and > 0)
                {
                    var form = ligature + (joinsBefore ? 1 : 0);
                    if (face != null && face.HasGlyph(form))
                    {
                        chars[i].Codepoint = form;
                        text.RemoveAt(i + 1);
                        previous = Joining.Right; // the ligature ends like alef: nothing joins after it
                        continue;
                    }
                }
                var joinsAfter = joining == Joining.Dual && next is Joining.Right or Joining.Dual or Joining.Causing;
                var offset = (joinsBefore, joinsAfter) switch
                {
                    (true, true) => 3,
                    (false, true) => 2,
                    (true, false) => 1,
                    _ => 0,
                };
                var shaped = FirstForm[cp - 0x0621] + offset;
                if (face != null && face.HasGlyph(shaped)) chars[i].Codepoint = shaped;
            }
            previous = joining;
        }
    }

    private static int NextNonTransparent(StyledChar[] chars, int from, int count)
    {
        while (from < count && JoiningOf(chars[from].Codepoint) == Joining.Transparent) from++;
        return from;
    }

    /// <summary>Isolated lam-alef ligature for the alef that follows lam, 0 if it is not an alef.</summary>
    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    private static Joining JoiningOf(int cp)
    {
        if (cp is >= 0x064B and <= 0x065F or 0x0670) return Joining.Transparent;
        if (cp is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        if (cp is < 0x0621 or > 0x064A) return Joining.None;
        return cp switch
        {
            0x0621 => Joining.None,
            0x0622 or 0x0623 or 0x0624 or 0x0625 or 0x0627 or 0x0629 or 0x062F or 0x0630 or 0x0631 or 0x0632
                or 0x0648 or 0x0649 => Joining.Right,
            >= 0x063B and <= 0x063F => Joining.None,
            _ => Joining.Dual,
        };
    }

    /// <summary>The presentation forms B block lists, letter by letter, 2 forms of right-joining and 4 of dual-joining letters.</summary>
    private static ushort[] BuildForms()
    {
        var forms = new ushort[0x064A - 0x0621 + 1];
        var next = 0xFE80;
        for (var cp = 0x0621; cp <= 0x064A; cp++)
        {
            var joining = JoiningOf(cp);
            if (cp == 0x0621)
            {
                next++;
                continue;
            }
            if (joining is not (Joining.Right or Joining.Dual)) continue;
            forms[cp - 0x0621] = (ushort)next;
            next += joining == Joining.Dual ? 4 : 2;
        }
        return forms;
    }
}

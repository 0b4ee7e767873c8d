/*
 * Turns the text after "=" into sizes, lengths, alignments and colours for TagState. The
 * number-based methods strip a unit suffix, read the rest through TryNumber and then apply their
 * own range rule. The out value has meaning only when the result is true. Parsing ignores letter
 * case and uses the invariant culture, so a label reads the same on every machine.
 */
using System.Globalization;

namespace Jabbo.Engine.Text;

/// <summary>Parses the values written after "=" in tags; false means the tag is malformed and shows as text.</summary>
internal static class TagValues
{
    /// <summary>
    /// Sizes above this are reduced to it; lengths are bound only by the wider limit in TryNumber.
    /// </summary>
    private const float MaxLength = 10000f;

    /// <summary>"150%" of the base size, "40" or "40px" units, "+4"/"-4" relative to the current size, "1.5em".</summary>
    public static bool TrySize(ReadOnlySpan<char> value, float baseSize, float currentSize, out float size)
    {
        size = 0;
        if (value.IsEmpty) return false;
        // A sign isn't relative here: "+50%" is simply half the base size, and "-50%" fails in
        // Positive.
        if (value[^1] == '%')
            return TryNumber(value[..^1], out var percent) && Positive(percent / 100f * baseSize, out size);
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
            return TryNumber(value[..^2], out var em) && Positive(em * baseSize, out size);
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        // Also rejects a bare "px", which is empty by now, so value[0] below exists.
        if (!TryNumber(value, out var number)) return false;
        // With a current size of 40, "+4" gives 44 and "-4" gives 36, while "-50" comes to -10 and
        // is rejected.
        return Positive(value[0] is '+' or '-' ? currentSize + number : number, out size);
    }

    /// <summary>"50%", "40" (units) or "2em" (of the base size); never negative.</summary>
    public static bool TryLength(ReadOnlySpan<char> value, float baseSize, out TagLength length)
    {
        length = TagLength.None;
        if (value.IsEmpty) return false;
        float number;
        if (value[^1] == '%')
        {
            if (!TryNumber(value[..^1], out number) || number < 0) return false;
            // Kept as a percentage because what it measures against is known only when
            // TagLength.Resolve is called.
            length = new TagLength(number, true);
            return true;
        }
        var em = value.EndsWith("em", StringComparison.OrdinalIgnoreCase);
        if (em) value = value[..^2];
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        if (!TryNumber(value, out number) || number < 0) return false;
        // Em becomes units at once: "2em" with a base of 40 is stored as 80. Zero is accepted,
        // unlike for sizes.
        length = new TagLength(em ? number * baseSize : number, false);
        return true;
    }

    public static bool TryAlign(ReadOnlySpan<char> value, out HorizontalAlignment align)
    {
        align = HorizontalAlignment.Left;
        if (value.Equals("left", StringComparison.OrdinalIgnoreCase)) return true;
        if (value.Equals("center", StringComparison.OrdinalIgnoreCase)) align = HorizontalAlignment.Center;
        else if (value.Equals("right", StringComparison.OrdinalIgnoreCase)) align = HorizontalAlignment.Right;
        else if (value.Equals("justified", StringComparison.OrdinalIgnoreCase)) align = HorizontalAlignment.Justified;
        else return false;
        return true;
    }

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or one of the usual colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.IsEmpty) return false;
        if (value[0] != '#') return TryNamedColor(value, out color);
        var hex = value[1..];
        // The hex style allows no sign, spaces or "0x", and a value too large for 32 bits fails
        // here.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            // Appends an opaque alpha digit and continues as four digits: "f80" becomes f80f,
            // which case 4 widens to ff8800ff.
            case 3: v = (v << 4) | 0xF; goto case 4;
            case 4:
                v = Expand(v >> 12) << 24 | Expand(v >> 8) << 16 | Expand(v >> 4) << 8 | Expand(v);
                break;
            case 6: v = (v << 8) | 0xFF; break;
            case 8: break;
            default: return false;
        }
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Multiplying by 0x11 repeats the digit, so 8 becomes 0x88 and F becomes 0xFF. The mask drops
    /// the higher digits the caller leaves in.
    /// </summary>
    private static uint Expand(uint nibble) => (nibble & 0xF) * 0x11;

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        // The buffer is capped at 16 chars so stack use doesn't grow with the input. A longer name
        // is cut for the lookup, and the length check at the end rejects it.
        Span<char> lower = stackalloc char[Math.Min(name.Length, 16)];
        var n = name[..lower.Length].ToLowerInvariant(lower);
        (color, var known) = lower[..n] switch
        {
            "black" => (Color.Black, true),
            "white" => (Color.White, true),
            "red" => (Color.Red, true),
            "green" => (Color.FromBytes(0, 128, 0), true),
            "lime" => (Color.Green, true),
            "blue" => (Color.Blue, true),
            "yellow" => (Color.FromBytes(255, 255, 0), true),
            "orange" => (Color.FromBytes(255, 128, 0), true),
            "purple" => (Color.FromBytes(160, 32, 240), true),
            "grey" or "gray" => (Color.FromBytes(128, 128, 128), true),
            _ => (Color.White, false),
        };
        return known && name.Length == n;
    }

    /// <summary>
    /// Accepts signs and exponents up to 1,000,000 either way. "NaN" and infinity parse as floats
    /// but must fail here, not least because TagLength uses NaN to mean unset.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> text, out float number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number)
        && MathF.Abs(number) <= MaxLength * 100;

    /// <summary>
    /// Clamps to MaxLength but tests the unclamped value, so 20000 succeeds as 10000 while zero and
    /// negative sizes fail.
    /// </summary>
    private static bool Positive(float value, out float size)
    {
        size = Math.Min(value, MaxLength);
        return value > 0 && float.IsFinite(value);
    }
}

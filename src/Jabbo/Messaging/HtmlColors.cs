/*
 * Turns an HTML colour text into six lower-case RGB digits without the "#". TryParse looks the
 * whole text up among the names first and reads it as hexadecimal only when no name matches; if
 * both fail, the caller gets false and an empty string.
 */
namespace Jabbo.Messaging;

/// <summary>HTML colour values: "#" with 3, 4, 6 or 8 hexadecimal digits, or a colour name.</summary>
internal static class HtmlColors
{
    private static readonly Dictionary<string, string> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "000000", ["white"] = "ffffff", ["red"] = "ff0000", ["lime"] = "00ff00", ["blue"] = "0000ff",
        ["yellow"] = "ffff00", ["cyan"] = "00ffff", ["aqua"] = "00ffff", ["magenta"] = "ff00ff", ["fuchsia"] = "ff00ff",
        ["silver"] = "c0c0c0", ["gray"] = "808080", ["grey"] = "808080", ["maroon"] = "800000", ["olive"] = "808000",
        ["green"] = "008000", ["purple"] = "800080", ["teal"] = "008080", ["navy"] = "000080", ["orange"] = "ffa500",
        ["pink"] = "ffc0cb", ["brown"] = "a52a2a", ["gold"] = "ffd700", ["violet"] = "ee82ee", ["indigo"] = "4b0082",
        ["darkgray"] = "a9a9a9", ["lightgray"] = "d3d3d3", ["darkred"] = "8b0000", ["darkgreen"] = "006400",
        ["darkblue"] = "00008b", ["skyblue"] = "87ceeb", ["crimson"] = "dc143c", ["coral"] = "ff7f50",
        ["salmon"] = "fa8072", ["turquoise"] = "40e0d0", ["beige"] = "f5f5dc", ["khaki"] = "f0e68c",
    };

    /// <summary>The six lower-case hexadecimal digits of red, green and blue; alpha is dropped.</summary>
    public static bool TryParse(string text, out string rgb)
    {
        rgb = "";
        if (s_names.TryGetValue(text, out var named))
        {
            rgb = named;
            return true;
        }
        // The characters are checked before the switch, which goes by the count of digits alone. A
        // lone "#" stops here too.
        if (text.Length < 2 || text[0] != '#' || text.AsSpan(1).ContainsAnyExcept(s_hex)) return false;
        var digits = text[1..].ToLowerInvariant();
        switch (digits.Length)
        {
            case 3:
            case 4:
                // Short digits are doubled: "#F80" gives "ff8800", and "#F80C" gives the same
                // because the fourth digit, the alpha, is not read.
                rgb = new string([digits[0], digits[0], digits[1], digits[1], digits[2], digits[2]]);
                return true;
            case 6:
            case 8:
                // "#FF880080" gives "ff8800"; the last two digits are the alpha.
                rgb = digits[..6];
                return true;
            default:
                return false;
        }
    }

    private static readonly System.Buffers.SearchValues<char> s_hex = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");
}

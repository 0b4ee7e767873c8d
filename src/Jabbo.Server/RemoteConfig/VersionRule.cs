/*
 * Decides whether a client's application version satisfies a rule such as >=1.2.0. Parse splits
 * the rule into operator and numbers; Matches reads the client's version with the same
 * ParseVersion and compares part by part.
 */
namespace Jabbo.Server.RemoteConfig;

/// <summary>A comparison with a dotted application version ("&gt;=1.2.0", "&lt;2", "=1.0.3"); parts compare as numbers.</summary>
public sealed record VersionRule(string Operator, int[] Version)
{
    /// <summary>
    /// Longer operators come first: if &gt; were tried before &gt;=, the rest of &gt;=1.2 would be
    /// =1.2, which is no version.
    /// </summary>
    private static readonly string[] s_operators = [">=", "<=", ">", "<", "="];

    public static VersionRule? Parse(string text)
    {
        var op = s_operators.FirstOrDefault(o => text.StartsWith(o, StringComparison.Ordinal));
        if (op is null) return null;
        var version = ParseVersion(text[op.Length..].Trim());
        return version is null ? null : new VersionRule(op, version);
    }

    public bool Matches(string? appVersion)
    {
        var version = appVersion is null ? null : ParseVersion(appVersion);
        // A missing or unreadable version matches no rule, not even one with <.
        if (version is null) return false;
        var order = Compare(version, Version);
        return Operator switch
        {
            ">=" => order >= 0,
            "<=" => order <= 0,
            ">" => order > 0,
            "<" => order < 0,
            _ => order == 0,
        };
    }

    public override string ToString() => Operator + string.Join('.', Version);

    // A version may carry a suffix after its numbers ("1.2.0-beta"); it does not take part in the comparison.
    private static int[]? ParseVersion(string text)
    {
        var end = text.IndexOfAny(['-', '+', ' ']);
        var parts = (end < 0 ? text : text[..end]).Split('.');
        var numbers = new int[parts.Length];
        // Nine digits at most fit an int. An empty part, as in 1..2, a sign or a letter makes the
        // whole version unreadable.
        for (var i = 0; i < parts.Length; i++)
            if (parts[i].Length is 0 or > 9 || !parts[i].All(char.IsAsciiDigit) || !int.TryParse(parts[i], out numbers[i])) return null;
        return numbers;
    }

    /// <summary>
    /// Missing parts count as zero, so 1.2 equals 1.2.0, and 1.10 is above 1.9.
    /// </summary>
    private static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var order = (i < a.Length ? a[i] : 0).CompareTo(i < b.Length ? b[i] : 0);
            if (order != 0) return order;
        }
        return 0;
    }
}

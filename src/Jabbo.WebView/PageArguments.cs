using System.Globalization;

namespace Jabbo.WebView;

/// <summary>The page and the window's frame, from the command line: --url URL --x X --y Y --width W --height H.</summary>
public sealed record PageArguments(string Url, int X, int Y, int Width, int Height)
{
    public string[] ToArguments() =>
    [
        "--url", Url, "--x", Text(X), "--y", Text(Y), "--width", Text(Width), "--height", Text(Height),
    ];

    /// <summary>The arguments, or none with the reason when one is missing, repeated, not a number or the address is not a web one.</summary>
    public static (PageArguments? Page, string Error) Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i += 2)
        {
            if (args[i] is not ("--url" or "--x" or "--y" or "--width" or "--height")) return (null, $"unknown argument '{args[i]}'");
            if (i + 1 >= args.Count) return (null, $"{args[i]} needs a value");
            if (!values.TryAdd(args[i], args[i + 1])) return (null, $"{args[i]} is given twice");
        }
        if (!values.TryGetValue("--url", out var url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return (null, "--url needs an http or https address");
        var numbers = new int[4];
        string[] names = ["--x", "--y", "--width", "--height"];
        for (var n = 0; n < names.Length; n++)
        {
            if (!values.TryGetValue(names[n], out var text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[n]))
                return (null, $"{names[n]} needs a whole number");
        }
        if (numbers[2] <= 0 || numbers[3] <= 0) return (null, "--width and --height must be above 0");
        return (new PageArguments(uri.AbsoluteUri, numbers[0], numbers[1], numbers[2], numbers[3]), "");
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

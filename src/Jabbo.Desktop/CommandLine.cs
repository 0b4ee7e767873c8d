/*
 * Turns the program's arguments into an immutable options record, or into one message saying what
 * is wrong. Parse walks the arguments once, handling plain flags itself and passing options that
 * take a value to WithValue, which checks the value and returns an updated copy of the record. The
 * first error ends parsing and discards what was read so far. Nothing here opens a file or a
 * connection; only the form of each value is checked.
 */
using System.Globalization;
using Jabbo.Engine.Presentation;

namespace Jabbo.Desktop;

/// <summary>The options the game was started with.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// For this and the other nullable options, null means the option was not given.
    /// </summary>
    public string? DataDirectory { get; init; }
    public string? ServerUrl { get; init; }
    public bool Headless { get; init; }
    /// <summary>The window steps every frame by the headless frame time, however long the frame took.</summary>
    public bool FixedStep { get; init; }
    /// <summary>
    /// Above 0 when set. A headless run with a limit steps as fast as it can; without one it is
    /// paced to real time.
    /// </summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// A headless run ignores this with a warning, as nothing is drawn.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public string? InputPath { get; init; }
    public string? DeepLink { get; init; }
    public string? Scene { get; init; }
    /// <summary>The safe area the canvas pretends to have, inset from its edges (canvas units); the whole canvas when null.</summary>
    public RectF? SafeArea { get; init; }
    public bool Help { get; init; }
}

/// <summary>Reads the command line; a bad option gives a message instead of options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept in step by hand: a new option needs its line here as well as its cases in Parse and
    /// WithValue.
    /// </summary>
    public const string Usage = """
        Usage: Jabbo.Desktop [options]

          --data-dir DIR      profile folder (settings, caches); default: the user's local data folder
          --server URL        the game server to use instead of the built-in one (its keys from the
                              settings JABBO_API_KEY and JABBO_GEOIP_SECRET)
          --headless          no window: frames step at 1/60 s, as fast as they run with --frames, else
                              in real time (nothing is drawn, so no screenshot)
          --frames N          stop after N frames
          --fixed-step        the window steps every frame by 1/60 s, as --headless does, however long it
                              took, so a scripted run draws the same frames on a slow machine
          --seed N            seed of the game's random generator
          --screenshot FILE   save the last frame drawn as a PNG (needs the window)
          --input FILE        replay scripted input: one event per line, times in seconds since start,
                              positions in canvas units (1080 x 1920, origin top left):
                                0.5 tap 540 1400            1.0 press 540 1400 [finger]
                                1.4 release [finger]        2.0 key SPACE
                                2.2 keydown LEFT_SHIFT      2.9 keyup LEFT_SHIFT
                                3.0 every 0.2 until 60 key SPACE
          --deep-link URL     open the game with a deep link (http, https or jabbo:); when the game already
                              runs on the data folder, the link is handed to it
          --scene NAME        start in that scene instead of the first one
          --safe-area L,T,R,B inset the safe area from the canvas edges (canvas units), as a notched
                              screen would, e.g. --safe-area 0,90,0,60
          --help              show this text

        Keys: Space or J strike, Left Shift or K (held) guard, F two-finger tap, Escape back, F11 full screen.
        Exit codes: 0 done, 1 bad game content, 2 bad command line or input script, 3 no window could be
        opened, 4 no screenshot was taken, 5 the game already runs on this data folder.
        """;

    /// <summary>
    /// Exactly one half of the result is non-null. A repeated option overwrites the earlier value,
    /// and --help does not end parsing, so a bad option after it still gives an error.
    /// </summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves i on to the value, so the loop does not read it again as an option; null when
            // the name was the last argument.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (name)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                // Each name here needs its own case in WithValue, whose default branch treats
                // whatever is left as a deep link.
                case "--data-dir" or "--server" or "--screenshot" or "--input" or "--deep-link" or "--scene" or "--frames" or "--seed" or "--safe-area":
                    var value = Value();
                    // "--data-dir --headless" forgot the folder; it must not become a folder named "--headless".
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) return (null, $"{name} needs a value");
                    var (next, error) = WithValue(o, name, value);
                    if (error != null) return (null, error);
                    // Without an error WithValue has returned a record, so next is not null here.
                    o = next!;
                    break;
                default:
                    return (null, $"unknown option '{name}' (see --help)");
            }
        }
        return (o, null);
    }

    /// <summary>
    /// Turns insets into a position and size: on the 1080 x 1920 canvas, "0,90,0,60" gives left 0,
    /// top 90, width 1080, height 1770. Returns null for anything unusable, and WithValue words the
    /// message.
    /// </summary>
    private static RectF? SafeAreaInset(string value)
    {
        var parts = value.Split(',');
        if (parts.Length != 4) return null;
        var insets = new float[4];
        // Written as !(x >= 0) rather than x < 0 so that NaN, which float parsing accepts, is
        // refused too.
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out insets[i]) || !(insets[i] >= 0)) return null;
        var (left, top, right, bottom) = (insets[0], insets[1], insets[2], insets[3]);
        // Insets that meet or cross leave no area: "540,0,540,0" adds up to the full 1080 and is
        // refused. An infinite inset fails here as well.
        if (left + right >= CanvasViewport.LogicalWidth || top + bottom >= CanvasViewport.LogicalHeight) return null;
        return new RectF(left, top, CanvasViewport.LogicalWidth - left - right, CanvasViewport.LogicalHeight - top - bottom);
    }

    /// <summary>
    /// Expects a name from Parse's list and a value that is not blank. The record passed in stays
    /// unchanged; success returns a copy with one property set.
    /// </summary>
    private static (CommandLineOptions?, string?) WithValue(CommandLineOptions o, string name, string value)
    {
        switch (name)
        {
            case "--data-dir": return (o with { DataDirectory = value }, null);
            case "--scene": return (o with { Scene = value }, null);
            case "--safe-area":
                return SafeAreaInset(value) is { } safeArea
                    ? (o with { SafeArea = safeArea }, null)
                    : (null, "--safe-area needs four insets L,T,R,B in canvas units that leave part of the canvas");
            case "--input": return (o with { InputPath = value }, null);
            case "--screenshot":
                return value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    ? (o with { ScreenshotPath = value }, null)
                    : (null, "--screenshot needs a file name ending in .png");
            case "--frames":
                // NumberStyles.None allows digits only, so "-5", "+5" and " 5" fail, as do 0 and
                // numbers beyond the int range.
                return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
                    ? (o with { Frames = frames }, null)
                    : (null, "--frames needs a whole number above 0");
            case "--seed":
                // A sign is allowed: "--seed -5" works because Parse refuses only values that
                // start with two dashes.
                return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                    ? (o with { Seed = seed }, null)
                    : (null, "--seed needs a whole number");
            case "--server":
                // "is" takes in both schemes as one pattern, so server is read only after
                // TryCreate succeeded. The address is stored as typed, not as the parsed Uri.
                return Uri.TryCreate(value, UriKind.Absolute, out var server) && server.Scheme is "http" or "https"
                    ? (o with { ServerUrl = value }, null)
                    : (null, "--server needs an http or https address");
            // Only --deep-link gets here, as the other names in Parse's list have their own case.
            default:
                return IsDeepLink(value)
                    ? (o with { DeepLink = value }, null)
                    : (null, $"--deep-link needs an absolute http, https or {DeepLinkScheme}: address");
        }
    }

    /// <summary>The game's own link scheme, beside the web links that e-mails carry.</summary>
    public const string DeepLinkScheme = "jabbo";
    private const int MaxDeepLinkLength = 4096;

    /// <summary>A link the game may be handed: absolute, of a web or the game's own scheme, printable and not overlong.</summary>
    public static bool IsDeepLink(string value) =>
        value.Length <= MaxDeepLinkLength && !value.Any(char.IsControl)
        && Uri.TryCreate(value, UriKind.Absolute, out var link) && link.Scheme is "http" or "https" or DeepLinkScheme;
}

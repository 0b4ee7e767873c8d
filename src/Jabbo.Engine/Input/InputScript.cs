using System.Globalization;
using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>What one script line does.</summary>
public enum ScriptAction { Tap, Press, Release, Key, KeyDown, KeyUp, Type, Wheel }

/// <summary>One script line: at <see cref="Time"/> (and, when repeating, every <see cref="Every"/> seconds until <see cref="Until"/>).</summary>
public sealed record ScriptEvent(float Time, ScriptAction Action, int Finger = 0, Vector2 Position = default, Key Key = Key.None,
    float? Every = null, float Until = 0f, int Line = 0, string Text = "", float Wheel = 0f);

/// <summary>
/// Scripted input, one event per line, '#' starting a comment, times in real seconds since start, positions in
/// canvas units: "0.5 tap 540 1400", "1.0 press 540 1400 [finger]", "1.4 release [finger]", "2.0 key SPACE",
/// "2.2 keydown LEFT_SHIFT", "2.9 keyup LEFT_SHIFT", "3.0 every 0.2 until 60 key SPACE", "4.0 type a@b.com" (the
/// rest of the line, words joined by one space), "5.0 wheel 540 900 -3" (wheel notches with the pointer there).
/// </summary>
public static class InputScript
{
    /// <summary>The shortest repeat interval: a frame never takes less, and a smaller one only floods the schedule.</summary>
    public const float MinInterval = 0.001f;
    /// <summary>The most events one repeating line may make (at five a second, over five hours).</summary>
    public const int MaxEventsPerLine = 100_000;

    /// <summary>Every well-formed event in order of time, and a message for each line that is not.</summary>
    public static (List<ScriptEvent> Events, List<string> Errors) Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var error = TryParseLine(words, i + 1, out var e);
            if (error != null) errors.Add($"line {i + 1}: {error}");
            else events.Add(e!);
        }
        return (events.OrderBy(e => e.Time).ToList(), errors);
    }

    private static string? TryParseLine(string[] w, int line, out ScriptEvent? result)
    {
        result = null;
        if (!TryTime(w[0], out var time)) return $"'{w[0]}' is not a time in seconds";
        var at = 1;
        float? every = null;
        var until = 0f;
        if (w.Length > at && w[at] == "every")
        {
            if (w.Length < at + 4 || !TryTime(w[at + 1], out var interval) || interval <= 0 || w[at + 2] != "until" || !TryTime(w[at + 3], out until))
                return "expected 'every SECONDS until SECONDS' with a positive interval";
            if (interval < MinInterval) return $"the interval {w[at + 1]} is below the shortest, {MinInterval} s";
            if ((until - time) / interval + 1 > MaxEventsPerLine)
                return $"repeating every {w[at + 1]} s from {w[0]} until {w[at + 3]} makes more than {MaxEventsPerLine} events";
            every = interval;
            at += 4;
        }
        if (w.Length <= at) return "missing the event";
        var args = w[(at + 1)..];
        var action = w[at];
        string? error;
        switch (action)
        {
            case "tap" or "press":
                if (args.Length is < 2 or > 3 || !TryNumber(args[0], out var x) || !TryNumber(args[1], out var y))
                    return $"expected '{action} X Y [finger]'";
                if ((error = TryFinger(args, 2, out var finger)) != null) return error;
                result = new ScriptEvent(time, action == "tap" ? ScriptAction.Tap : ScriptAction.Press, finger, new Vector2(x, y), Line: line);
                break;
            case "release":
                if (args.Length > 1) return "expected 'release [finger]'";
                if ((error = TryFinger(args, 0, out var f)) != null) return error;
                result = new ScriptEvent(time, ScriptAction.Release, f, Line: line);
                break;
            case "key" or "keydown" or "keyup":
                if (args.Length != 1) return $"expected '{action} KEY_NAME'";
                if (!KeyNames.TryParse(args[0], out var key)) return $"unknown key '{args[0]}'";
                var keyAction = action switch { "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                result = new ScriptEvent(time, keyAction, Key: key, Line: line);
                break;
            case "type":
                if (args.Length == 0) return "expected 'type TEXT'";
                result = new ScriptEvent(time, ScriptAction.Type, Text: string.Join(' ', args), Line: line);
                break;
            case "wheel":
                if (args.Length != 3 || !TryNumber(args[0], out var wx) || !TryNumber(args[1], out var wy) || !TryNumber(args[2], out var notches))
                    return "expected 'wheel X Y NOTCHES'";
                result = new ScriptEvent(time, ScriptAction.Wheel, Position: new Vector2(wx, wy), Line: line, Wheel: notches);
                break;
            default:
                return $"unknown event '{action}'";
        }
        result = result with { Every = every, Until = until };
        return null;
    }

    private static string? TryFinger(string[] args, int index, out int finger)
    {
        finger = 0;
        if (args.Length <= index) return null;
        return int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out finger) && finger is >= 0 and < 10
            ? null
            : $"'{args[index]}' is not a finger number from 0 to 9";
    }

    private static bool TryTime(string s, out float value) => TryNumber(s, out value) && value >= 0;

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}

/*
 * Gives input code one set of key numbers and turns written key names into them, using a lookup
 * built from the enum's own member names, so a newly added key can be parsed with no further edit.
 */
namespace Jabbo.Engine.Input;

/// <summary>Keyboard keys, numbered as the desktop window library numbers them.</summary>
public enum Key
{
    None = 0,
    Back = 4, Menu = 5, VolumeUp = 24, VolumeDown = 25,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    /// <summary>
    /// Unnumbered names count up from the one before, so One is 49 and Nine is 57; inserting a name
    /// inside a run shifts those after it.
    /// </summary>
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide = 331, KpMultiply = 332, KpSubtract = 333, KpAdd = 334, KpEnter = 335, KpEqual = 336,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347, KbMenu = 348,
}

/// <summary>Reads key names as the window library spells them ("SPACE", "LEFT_SHIFT", "KEY_F11").</summary>
public static class KeyNames
{
    /// <summary>
    /// None is left out, so "NONE" fails to parse. Two members sharing a number, or differing only
    /// in case, would make ToDictionary throw on the duplicate.
    /// </summary>
    private static readonly Dictionary<string, Key> ByName = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .ToDictionary(k => k.ToString().ToUpperInvariant(), k => k);

    public static bool TryParse(string name, out Key key)
    {
        var n = name.Trim().ToUpperInvariant();
        if (n.StartsWith("KEY_", StringComparison.Ordinal)) n = n[4..];
        // " key_left_shift " becomes "LEFTSHIFT" and yields 340; a digit must be spelled out, as
        // "0" matches nothing. On failure key is None.
        return ByName.TryGetValue(n.Replace("_", ""), out key);
    }
}

/*
 * Gives each key a small consecutive number from 0, which InputSystem uses directly as an index
 * into its per-key arrays; KeyNames.Count sizes those arrays. KeyNames.TryParse turns text into a
 * key in three steps: a single digit, then an alias, then the enum's own member names.
 */
namespace Freewheel.Platform.Input;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// The ten digits must stay together and in order, because TryParse adds the typed digit to
    /// Digit0.
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Slash, Backslash, Minus, Equals, Comma, Period, Semicolon, Quote, LeftBracket, RightBracket, Backquote,
}

/// <summary>Key names as scripts and settings write them.</summary>
public static class KeyNames
{
    /// <summary>One more than the highest key value; sizes per-key tables.</summary>
    public static readonly int Count = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Return, ["Esc"] = Key.Escape, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["Up"] = Key.UpArrow, ["Down"] = Key.DownArrow,
        ["Left"] = Key.LeftArrow, ["Right"] = Key.RightArrow, ["/"] = Key.Slash, ["\\"] = Key.Backslash,
        ["-"] = Key.Minus, ["="] = Key.Equals, [","] = Key.Comma, ["."] = Key.Period, [";"] = Key.Semicolon,
        ["'"] = Key.Quote, ["["] = Key.LeftBracket, ["]"] = Key.RightBracket, ["`"] = Key.Backquote,
    };

    /// <summary>Parses "Space", "space", "W", "2", "Digit2", "LeftShift", "/" and the like.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        // "2" gives Digit0 + 2, which is Digit2.
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) { key = Key.Digit0 + (text[0] - '0'); return true; }
        if (Aliases.TryGetValue(text, out key)) return true;
        // Enum.TryParse also accepts numbers, so the digit test keeps "12" from becoming L, the
        // key whose value is 12.
        if (Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(text[0]))
            return true;
        // A rejected text such as "12" has already set key, so it is put back to None.
        key = Key.None;
        return false;
    }
}

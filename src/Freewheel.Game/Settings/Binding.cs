using System.Globalization;
using System.Text;
using Freewheel.Platform.Input;

namespace Freewheel.Game.Settings;

/// <summary>Which of a binding's three places the player sets: the key, the second key, the gamepad button.</summary>
public enum BindingSlot { Key, AltKey, Button }

/// <summary>
/// What one control answers to: a key, a second key and a gamepad button, each of which may be empty.
/// Stored as one text of space-separated names, e.g. "W UpArrow" or "Space Pad0" (the key first, then the second
/// key; a gamepad button as "Pad" and its number); an empty text binds nothing.
/// </summary>
public readonly record struct Binding(Key Key, Key AltKey, int Button)
{
    public static readonly Binding None = new(Key.None, Key.None, -1);

    public bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);

    public Binding With(BindingSlot slot, Key key) => slot == BindingSlot.AltKey ? this with { AltKey = key } : this with { Key = key };

    public string ToStoredText()
    {
        var sb = new StringBuilder();
        if (Key != Key.None) sb.Append(Key.ToString());
        if (AltKey != Key.None) { if (sb.Length > 0) sb.Append(' '); sb.Append(AltKey.ToString()); }
        if (Button >= 0) { if (sb.Length > 0) sb.Append(' '); sb.Append("Pad").Append(Button.ToString(CultureInfo.InvariantCulture)); }
        return sb.ToString();
    }

    /// <summary>Reads a stored binding; false for anything that is not one (an unknown name, three keys, two buttons).</summary>
    public static bool TryParse(string text, out Binding binding)
    {
        binding = None;
        if (text == null) return false;
        Key first = Key.None, second = Key.None;
        int button = -1;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith("Pad", StringComparison.Ordinal) && token.Length > 3)
            {
                if (button >= 0 || !int.TryParse(token.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out int b)
                    || b >= DeviceState.MaxGamepadButtons) return false;
                button = b;
                continue;
            }
            // Only the exact names this type writes: the store is not hand-written.
            if (!Enum.TryParse(token, ignoreCase: false, out Key k) || k == Key.None || !Enum.IsDefined(k)
                || char.IsAsciiDigit(token[0])) return false;
            if (first == Key.None) first = k;
            else if (second == Key.None && k != first) second = k;
            else return false;
        }
        binding = new Binding(first, second, button);
        return true;
    }

    /// <summary>How a key is shown to a player: "W", "Space", "Shift", "↑", "2".</summary>
    public static string Show(Key key) => key switch
    {
        Key.None => "",
        Key.UpArrow => "↑",
        Key.DownArrow => "↓",
        Key.LeftArrow => "←",
        Key.RightArrow => "→",
        Key.LeftShift => "Shift",
        Key.RightShift => "RShift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "RCtrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "RAlt",
        Key.Return => "Enter",
        Key.Escape => "Esc",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backquote => "`",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as printed on a common pad: "A", "B", "X", "Y", "LB", "RB", "Start".</summary>
    public static string ShowButton(int button) => button switch
    {
        < 0 => "",
        0 => "A",
        1 => "B",
        2 => "X",
        3 => "Y",
        4 => "LB",
        5 => "RB",
        6 => "Back",
        7 => "Start",
        8 => "LS",
        9 => "RS",
        10 => "D-pad ↑",
        11 => "D-pad ↓",
        12 => "D-pad ←",
        13 => "D-pad →",
        _ => "Pad " + button.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The keys as a hint names them: "W/↑", "Space", or "" when none.</summary>
    public string ShowKeys()
    {
        string a = Show(Key), b = Show(AltKey);
        return a.Length == 0 ? b : b.Length == 0 ? a : a + "/" + b;
    }
}

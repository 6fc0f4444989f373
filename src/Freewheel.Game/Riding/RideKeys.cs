using System.Text;
using Freewheel.Platform.Input;

namespace Freewheel.Game.Riding;

/// <summary>
/// The keys a ride answers besides the steering and pedalling axes, in one place, and the line that tells a
/// player all of them as they are bound right now (the axes' keys are read from the input layer).
/// </summary>
public static class RideKeys
{
    public const Key Sprint = Key.LeftShift;
    public const Key Hop = Key.Space;
    /// <summary>Back on the bike after a crash threw the rider off.</summary>
    public const Key Recover = Key.R;
    /// <summary>Off the bike (at a stop) and on again.</summary>
    public const Key Dismount = Key.Return;
    public const Key Pause = Key.Escape;

    /// <summary>How a key is shown to a player.</summary>
    public static string Show(Key key) => key switch
    {
        Key.None => "",
        Key.UpArrow => "↑",
        Key.DownArrow => "↓",
        Key.LeftArrow => "←",
        Key.RightArrow => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Return => "Enter",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    static string Pair(Key a, Key b)
    {
        string x = Show(a), y = Show(b);
        return x.Length == 0 ? y : y.Length == 0 ? x : x + "/" + y;
    }

    /// <summary>Every control of the ride, two lines, e.g. "W/↑ pedal · S/↓ brake · A/D ←/→ steer".</summary>
    public static string Describe(InputSystem? input)
    {
        var v = input?.FindAxis(VirtualAxis.Vertical);
        var h = input?.FindAxis(VirtualAxis.Horizontal);
        var sb = new StringBuilder();
        sb.Append(v != null ? Pair(v.PositiveKey, v.AltPositiveKey) : "W/↑").Append(" pedal · ");
        sb.Append(v != null ? Pair(v.NegativeKey, v.AltNegativeKey) : "S/↓").Append(" brake · ");
        sb.Append(h != null ? Pair(h.NegativeKey, h.PositiveKey) + " " + Pair(h.AltNegativeKey, h.AltPositiveKey) : "A/D ←/→").Append(" steer\n");
        sb.Append(Show(Sprint)).Append(" sprint · ").Append(Show(Hop)).Append(" hop · ");
        sb.Append(Show(Recover)).Append(" get up · ").Append(Show(Dismount)).Append(" off/on · ").Append(Show(Pause)).Append(" pause");
        return sb.ToString();
    }
}

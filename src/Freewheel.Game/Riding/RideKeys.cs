using System.Text;
using Freewheel.Game.Settings;
using Freewheel.Platform.Input;

namespace Freewheel.Game.Riding;

/// <summary>
/// The keys a ride answers out of the box besides the steering and pedalling axes, and the line that tells a
/// player every control of the bicycle as it is bound right now.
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
    public static string Show(Key key) => Binding.Show(key);

    /// <summary>Every control of the ride as bound, two lines, e.g. "W/↑ pedal · S/↓ brake · A/D ←/→ steer".</summary>
    public static string Describe(KeyBindings bindings)
    {
        var left = bindings.Get(RideActions.BicycleLeft);
        var right = bindings.Get(RideActions.BicycleRight);
        var sb = new StringBuilder();
        sb.Append(bindings.Describe(RideActions.BicyclePedal)).Append(" pedal · ");
        sb.Append(bindings.Describe(RideActions.BicycleBrake)).Append(" brake · ");
        sb.Append(Pair(left.Key, right.Key));
        string alt = Pair(left.AltKey, right.AltKey);
        if (alt.Length > 0) sb.Append(' ').Append(alt);
        sb.Append(" steer\n");
        sb.Append(bindings.Describe(RideActions.BicycleSprint)).Append(" sprint · ").Append(bindings.Describe(RideActions.BicycleHop)).Append(" hop · ");
        sb.Append(bindings.Describe(RideActions.BicycleGetUp)).Append(" get up · ").Append(bindings.Describe(RideActions.BicycleOffOn)).Append(" off/on · ");
        sb.Append(Show(Pause)).Append(" pause");
        return sb.ToString();
    }

    static string Pair(Key a, Key b)
    {
        string x = Show(a), y = Show(b);
        return x.Length == 0 ? y : y.Length == 0 ? x : x + "/" + y;
    }
}

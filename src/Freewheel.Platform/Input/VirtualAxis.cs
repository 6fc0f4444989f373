using System.Globalization;
namespace Freewheel.Platform.Input;

/// <summary>Where a virtual axis takes its raw value from.</summary>
public enum AxisSource
{
    /// <summary>Keys, a gamepad stick and the on-screen controls, summed and limited to −1..1.</summary>
    Buttons,
    /// <summary>Horizontal look movement: pointer drags in the look area, right mouse drags, the right stick.</summary>
    LookX,
    /// <summary>Vertical look movement.</summary>
    LookY,
}

/// <summary>Which gamepad stick component also drives an axis.</summary>
public enum GamepadAxis { None, LeftX, LeftY, RightX, RightY }

/// <summary>
/// A named input axis with a raw value (this frame's input) and a smoothed value that follows it at
/// <see cref="Sensitivity"/> per second and returns to zero at <see cref="Gravity"/> per second,
/// on unscaled time.
/// </summary>
public sealed class VirtualAxis
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>The axes every game has.</summary>
    public static readonly IReadOnlyList<string> StandardNames = new[] { Horizontal, Vertical, MouseX, MouseY };

    public string Name { get; }
    public AxisSource Source { get; set; }
    public Key PositiveKey { get; set; }
    public Key NegativeKey { get; set; }
    public Key AltPositiveKey { get; set; }
    public Key AltNegativeKey { get; set; }
    public GamepadAxis Gamepad { get; set; }
    /// <summary>Gamepad 1 buttons that push the axis to +1 or −1 while held (−1 for none).</summary>
    public int PositiveButton { get; set; } = -1;
    public int NegativeButton { get; set; } = -1;

    /// <summary>Units per second the smoothed value moves towards the raw value.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Units per second the smoothed value falls back to zero without input.</summary>
    public float Gravity { get; set; } = 3f;
    /// <summary>Raw values smaller than this count as no input.</summary>
    public float DeadZone { get; set; } = 0.001f;
    /// <summary>Jump to zero first when the input reverses.</summary>
    public bool Snap { get; set; } = true;
    /// <summary>For look axes: raw value per pixel of pointer movement.</summary>
    public float LookScale { get; set; } = 0.1f;

    /// <summary>This frame's input, unsmoothed.</summary>
    public float Raw { get; internal set; }
    /// <summary>The smoothed value (look axes are not smoothed: it equals <see cref="Raw"/>).</summary>
    public float Value { get; internal set; }

    public VirtualAxis(string name) => Name = name;

    internal void Advance(float raw, float unscaledDt)
    {
        if (MathF.Abs(raw) < DeadZone) raw = 0f;
        Raw = raw;
        if (Source != AxisSource.Buttons) { Value = raw; return; }
        float v = Value;
        if (raw != 0f)
        {
            if (Snap && v * raw < 0f) v = 0f;
            v = Maths.Mathx.MoveTowards(v, raw, Sensitivity * unscaledDt);
        }
        else v = Maths.Mathx.MoveTowards(v, 0f, Gravity * unscaledDt);
        Value = v;
    }

    internal void Reset() { Raw = 0f; Value = 0f; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} raw {Raw:0.###} value {Value:0.###}");
}

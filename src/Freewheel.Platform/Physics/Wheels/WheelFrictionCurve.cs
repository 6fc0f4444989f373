namespace Freewheel.Platform.Physics;

/// <summary>
/// Grip of a tyre against its slip (the speed, m/s, at which the tyre slides over the ground). A tyre holds
/// as long as the grip it needs stays within the peak, <see cref="ExtremumValue"/>; once it slides, the grip
/// falls from the peak at <see cref="ExtremumSlip"/> to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and stays there. Values are multiples of the wheel's load;
/// <see cref="Stiffness"/> scales the whole curve (lower it to make the wheel slide).
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);
    public static WheelFrictionCurve DefaultSideways => new(0.25f, 1f, 0.6f, 0.75f);

    /// <summary>Grip (a multiple of the load) at <paramref name="slip"/> m/s, stiffness applied.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float k = MathF.Max(0f, Stiffness);
        float es = MathF.Max(1e-4f, ExtremumSlip);
        if (slip <= es) return k * ExtremumValue * slip / es;
        float a = MathF.Max(es + 1e-4f, AsymptoteSlip);
        if (slip >= a) return k * AsymptoteValue;
        float t = (slip - es) / (a - es);
        // Smooth fall from the extremum to the asymptote.
        t = t * t * (3f - 2f * t);
        return k * (ExtremumValue + (AsymptoteValue - ExtremumValue) * t);
    }
}

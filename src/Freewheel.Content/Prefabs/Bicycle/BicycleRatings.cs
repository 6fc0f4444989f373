using System.Globalization;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>
/// What a variant's tunables mean to a rider, for the store's panels: top speed, the pull at full throttle,
/// the height of a full hop and the tyres' grip, each with a 0..1 bar on a fixed scale so bikes of different
/// stores compare alike.
/// </summary>
public readonly record struct BicycleRatings(float TopSpeedKmh, float Acceleration, float HopHeight, float Grip)
{
    const float Gravity = 9.81f;

    public static BicycleRatings Of(BicycleVariant v)
    {
        float mass = v.FrameMass + 2f * v.WheelMass;
        float pull = v.AccelerationCurve().Evaluate(1f);
        float grip = (v.FrontFriction.X + v.FrontFriction.Y + v.RearFriction.X + v.RearFriction.Y) / 4f;
        return new BicycleRatings(v.TopSpeed * 3.6f, pull / mass, v.BunnyHopStrength * v.BunnyHopStrength / (2f * Gravity), grip);
    }

    public float SpeedBar => Bar(TopSpeedKmh, 30f, 65f);
    public float AccelerationBar => Bar(Acceleration, 3f, 5f);
    public float HopBar => Bar(HopHeight, 0.3f, 0.8f);
    public float GripBar => Bar(Grip, 0.6f, 1.4f);

    public string SpeedText => TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h";
    public string AccelerationText => Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " m/s²";
    public string HopText => HopHeight.ToString("0.00", CultureInfo.InvariantCulture) + " m";
    public string GripText => Grip.ToString("0.00", CultureInfo.InvariantCulture);

    // A sliver always shows, so the weakest bike's bar is not empty.
    static float Bar(float value, float low, float high) => 0.1f + 0.9f * Mathx.Clamp01((value - low) / (high - low));
}

using System.Globalization;
using Freewheel.Game.Riding;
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
        return new BicycleRatings(v.TopSpeed * 3.6f, pull / mass, HopOf(v), grip);
    }

    /// <summary>Frames per second the hop charge is built at in a ride.</summary>
    const float RideFrameRate = 60f;
    /// <summary>Share of the lift's energy left once the wheel joints have picked the wheels up (measured on the test track).</summary>
    const float JointTake = 0.86f;

    /// <summary>
    /// How high a full hop lifts the frame, as a ride does it: the charge a held hop key builds (the ride's own
    /// charge formula, frame by frame), the lift's speed change on the frame shared with the two wheels it
    /// carries up, and the rise that speed buys against gravity.
    /// </summary>
    static float HopOf(BicycleVariant v)
    {
        const float dt = 1f / RideFrameRate;
        float charge = 0f;
        for (int i = 0; i < (int)RideFrameRate; i++) charge = BicycleFormulas.HopCharge(charge, 1, false, dt, out _);
        BicycleFormulas.HopCharge(charge, -1, false, dt, out float lift);
        float speed = lift * v.BunnyHopStrength * v.FrameMass / (v.FrameMass + 2f * v.WheelMass);
        return JointTake * speed * speed / (2f * Gravity);
    }

    public float SpeedBar => Bar(TopSpeedKmh, 30f, 65f);
    public float AccelerationBar => Bar(Acceleration, 3f, 5f);
    public float HopBar => Bar(HopHeight, 0.2f, 0.5f);
    public float GripBar => Bar(Grip, 0.6f, 1.4f);

    public string SpeedText => TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h";
    public string AccelerationText => Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " m/s²";
    public string HopText => HopHeight.ToString("0.00", CultureInfo.InvariantCulture) + " m";
    public string GripText => Grip.ToString("0.00", CultureInfo.InvariantCulture);

    // A sliver always shows, so the weakest bike's bar is not empty.
    static float Bar(float value, float low, float high) => 0.1f + 0.9f * Mathx.Clamp01((value - low) / (high - low));
}

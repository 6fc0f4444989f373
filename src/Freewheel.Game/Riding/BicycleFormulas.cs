using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Riding;

/// <summary>
/// The arithmetic of the bicycle's frame and physics step, kept apart from the component so that
/// every rule can be checked on its own.
/// </summary>
public static class BicycleFormulas
{
    /// <summary>
    /// One frame of axis smoothing: raw input pushes the axis at <paramref name="sensitivity"/> per second,
    /// no input lets it fall back to centre at <paramref name="gravity"/> per second.
    /// </summary>
    public static float SmoothAxis(float axis, float raw, float sensitivity, float gravity, float dt, bool isRaw)
    {
        if (isRaw) return raw;
        if (raw != 0f) return Math.Clamp(axis + raw * sensitivity * dt, -1f, 1f);
        float sign = axis >= 0f ? 1f : -1f;
        return sign * Mathx.Clamp01(MathF.Abs(axis) - gravity * dt);
    }

    /// <summary>
    /// Advances the crank angle. While pedalling it turns with the rear wheel (square-root response to the
    /// throttle); while coasting it runs back down by 6 degrees a step, or eases up, to <paramref name="restingCrank"/>.
    /// </summary>
    public static float AdvanceCrank(float crankSpeed, bool pedalling, float throttle, float wheelPitch, float lastWheelPitch,
        float pedalingSpeed, float restingCrank, float dt)
    {
        if (pedalling)
        {
            float delta = Mathx.DeltaAngle(wheelPitch, lastWheelPitch);
            return (crankSpeed + MathF.Sqrt(throttle * MathF.Abs(delta * pedalingSpeed))) % 360f;
        }
        float whole = MathF.Floor(crankSpeed);
        if (whole > restingCrank) return crankSpeed - 6f;
        if (whole < restingCrank) return Mathx.Lerp(crankSpeed, restingCrank, 5f * dt);
        return crankSpeed;
    }

    /// <summary>Local position of a pedal on a crank of radius <paramref name="radius"/> at <paramref name="angle"/> degrees.</summary>
    public static Vector3 PedalPosition(Vector3 offset, float radius, float angle)
    {
        float a = angle * Rotation.Deg2Rad;
        return new Vector3(offset.X, offset.Y + radius * MathF.Cos(a), offset.Z + radius * MathF.Sin(a));
    }

    public static Vector3 LeftPedalPosition(PedalAdjustments p, float crankAngle) => PedalPosition(p.lPedalOffset, p.crankRadius, crankAngle + 180f);
    public static Vector3 RightPedalPosition(PedalAdjustments p, float crankAngle) => PedalPosition(p.rPedalOffset, p.crankRadius, crankAngle);

    /// <summary>limit / speed, clamped to [1, 1.5]; unbounded (so 1.5) at a standstill.</summary>
    public static float SpeedRatio(float limit, float speed)
    {
        if (!(speed > 0f)) return limit > 0f ? 1.5f : 1f;
        return Math.Clamp(limit / speed, 1f, 1.5f);
    }

    /// <summary>Side-to-side roll of the frame from the pedal strokes, in degrees.</summary>
    public static float Sway(float pickUpSpeed, float oscillationAmount, float currentTopSpeed, float speed, float crankSpeed) =>
        pickUpSpeed * oscillationAmount * SpeedRatio(currentTopSpeed, speed) * MathF.Sin(-(crankSpeed + 90f) * Rotation.Deg2Rad);

    /// <summary>Steering angle the sway feeds into the handlebar, in degrees.</summary>
    public static float SwaySteer(float cycleOscillation, float throttle, float ratio, float topSpeed, float speed) =>
        cycleOscillation * Mathx.Clamp01(throttle) * ratio * SpeedRatio(topSpeed, speed);

    /// <summary>Effort factor: rises while sprinting fast or in the air, falls otherwise, within [0.1, 1].</summary>
    public static float PickUp(float pickUpSpeed, bool rising, float dt) =>
        Math.Clamp(pickUpSpeed + (rising ? 2f : -2f) * dt, 0.1f, 1f);

    /// <summary>Lean roll that fades in over the first 10 m/s.</summary>
    public static float TurnLean(float leanCurveValue, float speed) => -leanCurveValue * MathF.Min(0.1f * speed, 1f);

    /// <summary>The speed limit eases toward the sprint or relaxed limit at a rate of one per second.</summary>
    public static float EaseTopSpeed(float current, float topSpeed, float relaxedSpeed, bool sprint, float dt) =>
        Mathx.Lerp(current, sprint ? topSpeed : topSpeed * relaxedSpeed, dt);

    /// <summary>
    /// One frame of the bunny-hop charge. Returns the new charge and whether a grounded release lifts the
    /// bicycle now (with the charge it had before clamping).
    /// </summary>
    public static float HopCharge(float amount, int inputState, bool airborne, float dt, out float liftCharge)
    {
        liftCharge = 0f;
        if (inputState == 1) amount += 8f * dt;
        if (inputState == -1 && !airborne)
        {
            liftCharge = amount;
            return Mathx.Clamp01(amount);
        }
        return Mathx.Clamp01(Mathx.Lerp(amount, 0f, 8f * dt));
    }

    /// <summary>
    /// The hard-landing window: counts down (at most 15 after a detection step), and restarts at 30 on a
    /// sharp upward velocity change that follows a fall.
    /// </summary>
    public static int ImpactWindow(int impactFrames, float decelerationY, float lastDecelerationY)
    {
        impactFrames = Math.Max(Math.Min(impactFrames - 1, 15), 0);
        if (decelerationY > 200f && lastDecelerationY < -1f) impactFrames = 30;
        return impactFrames;
    }

    /// <summary>A coordinate as recorded: hundredths, halves to even.</summary>
    public static float RoundToHundredths(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) * 0.01f;
}

/*
 * Checks the numbers BicycleFormulas returns for axis smoothing, crank and pedals, sway, hop
 * charge, landings, rounding and the speed limit. Its static methods are called directly, without
 * an engine or scene. Where a value develops over time, the test holds it, passes it in and feeds
 * the result into the next call, so a loop of calls stands for a run of frames or steps.
 */
using System.Numerics;
using Freewheel.Game.Riding;

namespace Freewheel.Game.Tests.Riding;

public class BicycleFormulasTests
{
    /// <summary>
    /// The frame counts in the cases rest on this rate: 12 frames are 0.2 s.
    /// </summary>
    const float Frame = 1f / 60f;

    [Theory]
    // steer axis: sensitivity 5 reaches full lock in 0.2 s, gravity 5 centres in 0.2 s
    [InlineData(5f, 5f, 12, 1.0f)]
    [InlineData(5f, 5f, 6, 0.5f)]
    // throttle and lean: sensitivity 1 needs a second
    [InlineData(1f, 1f, 30, 0.5f)]
    [InlineData(1f, 1f, 90, 1.0f)]
    public void Held_input_ramps_the_axis_at_its_sensitivity(float sensitivity, float gravity, int frames, float expected)
    {
        // Each frame adds sensitivity × Frame: 6 × 5 / 60 = 0.5. Ninety frames at sensitivity 1
        // would add up to 1.5, so that case shows the axis stopping at the input.
        float axis = 0f;
        for (int i = 0; i < frames; i++) axis = BicycleFormulas.SmoothAxis(axis, 1f, sensitivity, gravity, Frame, isRaw: false);
        Assert.Equal(expected, axis, 3);
    }

    [Theory]
    [InlineData(1f, 5f, 3, 0.75f)]
    [InlineData(-1f, 5f, 3, -0.75f)]
    [InlineData(0.1f, 5f, 3, 0f)]
    [InlineData(-0.1f, 1f, 60, 0f)]
    public void Released_input_returns_the_axis_to_centre_without_crossing(float start, float gravity, int frames, float expected)
    {
        // Three frames at gravity 5 take off 3 × 5 / 60 = 0.25. The starts of ±0.1 are less than
        // the full travel and would cross zero if the last step were not cut short.
        float axis = start;
        for (int i = 0; i < frames; i++) axis = BicycleFormulas.SmoothAxis(axis, 0f, 5f, gravity, Frame, isRaw: false);
        Assert.Equal(expected, axis, 3);
    }

    [Fact]
    public void Opposite_input_reverses_through_centre_and_raw_mode_passes_the_value()
    {
        float axis = 1f;
        // From 1 to −1 is 2 units, which 24 frames at 5 a second just cover.
        for (int i = 0; i < 24; i++) axis = BicycleFormulas.SmoothAxis(axis, -1f, 5f, 5f, Frame, false);
        Assert.Equal(-1f, axis, 3);
        // Raw mode skips the ramp, so one call goes from −1 straight to 0.3.
        Assert.Equal(0.3f, BicycleFormulas.SmoothAxis(-1f, 0.3f, 5f, 5f, Frame, isRaw: true));
    }

    [Fact]
    public void Pedalling_turns_the_crank_with_the_square_root_of_throttle_times_wheel_turn()
    {
        // the wheel pitched 10 degrees since the last step, pedalling speed 4: sqrt(1 × 40) degrees
        float c = BicycleFormulas.AdvanceCrank(20f, pedalling: true, throttle: 1f, wheelPitch: 30f, lastWheelPitch: 20f,
            pedalingSpeed: 4f, restingCrank: 10f, dt: 0.02f);
        // The root is in degrees per call and dt has no part in it: 20 + 6.32 = 26.32.
        Assert.Equal(20f + MathF.Sqrt(40f), c, 4);
        // half throttle: sqrt(0.5 × 40)
        c = BicycleFormulas.AdvanceCrank(20f, true, 0.5f, 30f, 20f, 4f, 10f, 0.02f);
        Assert.Equal(20f + MathF.Sqrt(20f), c, 4);
    }

    [Fact]
    public void Crank_wheel_turn_is_taken_the_short_way_across_zero_and_the_angle_wraps_below_360()
    {
        // wheel went from 355 to 5: a 10 degree turn, not 350
        float c = BicycleFormulas.AdvanceCrank(355f, true, 1f, 5f, 355f, 1f, 10f, 0.02f);
        // Taken the long way, the root would be about 18.7 instead of 3.16 and the crank would end
        // near 13.7, not 358.16.
        Assert.Equal((355f + MathF.Sqrt(10f)) % 360f, c, 4);
        Assert.InRange(c, 0f, 360f);
        // a negative angle keeps its sign when it wraps
        c = BicycleFormulas.AdvanceCrank(-359f, true, 1f, 10f, 0f, 0.1f, 10f, 0.02f);
        // The step is sqrt(0.1 × 10) = 1, giving −358. The C# remainder takes the sign of its left
        // operand, so a negative angle stays negative.
        Assert.Equal((-359f + 1f) % 360f, c, 4);
        Assert.True(c < 0f);
    }

    [Theory]
    [InlineData(200f, 10f, 194f)]      // above rest: runs down 6 degrees a step
    [InlineData(10.7f, 10f, 10.7f)]    // floor equals rest: stays
    [InlineData(50f, 100f, 55f)]       // below rest: eases a tenth of the way (5 × 0.02)
    public void Coasting_crank_returns_to_its_resting_angle(float start, float rest, float expected)
    {
        // Throttle is 1 here too, so the pedalling flag alone selects coasting. Without the floor
        // comparison, a 6 degree step would carry 10.7 past its rest to 4.7.
        float c = BicycleFormulas.AdvanceCrank(start, pedalling: false, 1f, 0f, 0f, 1f, rest, dt: 0.02f);
        Assert.Equal(expected, c, 3);
    }

    [Theory]
    [InlineData(0f, 0.1f, 0.17f)]     // right pedal at the top of the stroke at 0 degrees
    [InlineData(90f, 0f, 0.27f)]      // forward at 90
    [InlineData(180f, -0.1f, 0.17f)]
    public void Right_pedal_circles_the_crank_axle(float crank, float y, float z)
    {
        var p = new PedalAdjustments { crankRadius = 0.1f, rPedalOffset = new Vector3(0.12f, 0f, 0.17f), lPedalOffset = new Vector3(-0.12f, 0f, 0.17f) };
        // Height follows the cosine of the crank angle and reach the sine: at 90 degrees y = 0 and
        // z = 0.17 + 0.1 = 0.27.
        var r = BicycleFormulas.RightPedalPosition(p, crank);
        Assert.Equal(0.12f, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(z, r.Z, 4);
        // the left pedal is always opposite
        var l = BicycleFormulas.LeftPedalPosition(p, crank);
        Assert.Equal(-0.12f, l.X, 4);
        Assert.Equal(-y, l.Y, 4);
        // The pedals mirror each other about z = 0.17, so their z values add up to 0.34.
        Assert.Equal(0.34f - z, l.Z, 4);
    }

    [Fact]
    public void Sway_at_standstill_uses_the_clamped_ratio_of_one_and_a_half()
    {
        // crank 180: sin(−270°) = 1, full stroke
        float sway = BicycleFormulas.Sway(pickUpSpeed: 0.4f, oscillationAmount: 3f, currentTopSpeed: 12f, speed: 0f, crankSpeed: 180f);
        Assert.Equal(1.5f * 3f * 0.4f, sway, 4);
        // Speed 0 must not produce infinity or NaN here either.
        Assert.True(float.IsFinite(BicycleFormulas.SwaySteer(sway, 1f, 0.2f, 12f, 0f)));
    }

    [Theory]
    [InlineData(12f, 6f, 1.5f)]   // slow: ratio clamps at 1.5
    [InlineData(12f, 10f, 1.2f)]
    [InlineData(12f, 20f, 1f)]    // beyond the limit: never below 1
    public void Sway_grows_at_low_speed_but_at_most_half_again(float top, float speed, float ratio)
    {
        // The ratio is top / speed held between 1 and 1.5: 12 / 6 = 2 becomes 1.5 and 12 / 20 =
        // 0.6 becomes 1.
        float sway = BicycleFormulas.Sway(1f, 2f, top, speed, 180f);
        Assert.Equal(2f * ratio, sway, 3);
    }

    [Fact]
    public void Sway_follows_the_crank_and_the_steer_sway_only_with_throttle()
    {
        // Speed equals the limit, so the ratio is 1 and only the crank angle changes the sway.
        Assert.Equal(0f, BicycleFormulas.Sway(1f, 2f, 10f, 10f, 90f), 4);
        Assert.Equal(-2f, BicycleFormulas.Sway(1f, 2f, 10f, 10f, 0f), 4);
        Assert.Equal(0f, BicycleFormulas.SwaySteer(-2f, -1f, 0.5f, 10f, 10f), 4);
        Assert.Equal(-1f, BicycleFormulas.SwaySteer(-2f, 1f, 0.5f, 10f, 10f), 4);
    }

    [Fact]
    public void Held_hop_key_settles_the_charge_just_under_one_and_a_grounded_release_lifts_with_it()
    {
        float h = 0f;
        // Two seconds let the charge settle. Its level depends on the frame time: 1 − 8 / 60 ≈
        // 0.867.
        for (int i = 0; i < 120; i++) h = BicycleFormulas.HopCharge(h, 1, airborne: false, Frame, out _);
        Assert.InRange(h, 0.85f, 0.87f); // 1 − 8 × dt
        Assert.Equal(1f - 8f * Frame, h, 2);

        // A release on the ground gives the whole charge as lift and returns the charge
        // undiminished from that call.
        float released = BicycleFormulas.HopCharge(h, -1, airborne: false, Frame, out float lift);
        Assert.Equal(h, lift, 5);
        Assert.Equal(h, released, 5);
    }

    [Fact]
    public void Hop_release_in_the_air_gives_no_lift_and_the_charge_decays()
    {
        float h = BicycleFormulas.HopCharge(0.8f, -1, airborne: true, Frame, out float lift);
        Assert.Equal(0f, lift);
        Assert.True(h < 0.8f);
        for (int i = 0; i < 120; i++) h = BicycleFormulas.HopCharge(h, 0, false, Frame, out _);
        Assert.Equal(0f, h, 3);
    }

    [Fact]
    public void Hard_landing_counts_sixteen_steps_as_airborne()
    {
        int frames = 0, counted = 0;
        // falling, then the sharp upward change of a landing, then calm
        frames = BicycleFormulas.ImpactWindow(frames, -9.8f, -9.8f);
        frames = BicycleFormulas.ImpactWindow(frames, 400f, -9.8f);
        Assert.Equal(30, frames);
        counted++;
        for (int i = 0; i < 40; i++)
        {
            frames = BicycleFormulas.ImpactWindow(frames, 0f, i == 0 ? 400f : 0f);
            if (frames > 0) counted++;
        }
        // The landing call counts once and 15 calm calls follow. Losing one a call, a window of 30
        // would stay open for 29 of them, so it must close faster.
        Assert.Equal(16, counted);
        Assert.Equal(0, frames);
    }

    [Fact]
    public void An_upward_change_without_a_fall_before_it_is_no_hard_landing()
    {
        // The same jump to 400 opens no window when the previous value was not negative.
        Assert.Equal(0, BicycleFormulas.ImpactWindow(0, 400f, 0f));
    }

    [Theory]
    [InlineData(1.005f, 1.00f)]   // 100.5 → 100 (even)
    [InlineData(1.015f, 1.02f)]   // 101.5 → 102
    [InlineData(-2.345f, -2.34f)]
    public void Recorded_coordinates_round_to_hundredths_halves_to_even(float v, float expected)
    {
        Assert.Equal(expected, BicycleFormulas.RoundToHundredths(v), 4);
    }

    [Fact]
    public void Speed_limit_eases_gradually_toward_the_relaxed_limit()
    {
        float limit = 14f;
        limit = BicycleFormulas.EaseTopSpeed(limit, 14f, 0.7f, sprint: false, dt: 0.02f);
        // The relaxed limit is 14 × 0.7 = 9.8. Each step closes the share dt of the gap, so the
        // first gives 14 − 0.02 × 4.2 = 13.916.
        Assert.Equal(14f - 0.02f * (14f - 9.8f), limit, 4);
        for (int i = 0; i < 1000; i++) limit = BicycleFormulas.EaseTopSpeed(limit, 14f, 0.7f, false, 0.02f);
        Assert.Equal(9.8f, limit, 2);
    }
}

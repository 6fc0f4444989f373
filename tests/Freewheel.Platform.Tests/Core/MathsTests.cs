/*
 * Checks rotations, angle helpers, smoothing and noise against values that can be worked by hand.
 * Angles are in degrees, with pitch about X, yaw about Y and roll about Z. Rotations are compared
 * by their effect on a vector or by the dot product of quaternions, since different numbers can
 * describe the same rotation.
 */
using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Tests.Core;

public class MathsTests
{
    /// <summary>
    /// Compares by distance, as turning a vector leaves small rounding errors in its parts.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_towards_right_and_pitch_tips_it_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Rotation.Euler(0, 0, 90)));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // In a quaternion product the right-hand factor acts first, so this reads roll, pitch, yaw
        // from right to left.
        var composed = Rotation.Euler(0, 30, 0) * Rotation.Euler(20, 0, 0) * Rotation.Euler(0, 0, 10);
        var q = Rotation.Euler(20, 30, 10);
        // q and -q are the same rotation, so the dot product may be near 1 or near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(composed, q)) > 0.99999f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(45, 200, 350)]
    [InlineData(0, 0, 0)]
    public void Angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // An angle given as -10 has to read back as 350.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f - 1e-5f));
        var again = Rotation.Euler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(again, Rotation.Euler(x, y, z))) > 0.99999f);
        Assert.Equal(Rotation.Wrap360(y), e.Y, 2);
    }

    /// <summary>
    /// The signed range includes 180 but not -180: 180 stays, and 181 becomes 181 - 360 = -179.
    /// </summary>
    [Theory]
    [InlineData(350, -10)]
    [InlineData(180, 180)]
    [InlineData(181, -179)]
    [InlineData(90, 90)]
    public void Angles_above_180_become_negative_where_a_signed_angle_is_needed(float read, float signed) =>
        Assert.Equal(signed, Rotation.Signed(read), 4);

    [Fact]
    public void Angle_interpolation_takes_the_short_way()
    {
        // From 350 to 20 the short way is +30, and half of it gives 365: the result is not
        // wrapped. From 10 to 350 the short way is -20.
        Assert.Equal(360f + 5f, Mathx.LerpAngle(350, 20, 0.5f), 3);
        Assert.Equal(-20f, Mathx.DeltaAngle(10, 350), 3);
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot()
    {
        float x = 0, vel = 0;
        for (int i = 0; i < 300; i++)
        {
            // vel carries the speed from one step to the next, so it must be the same variable
            // throughout a motion.
            x = Mathx.SmoothDamp(x, 10, ref vel, 0.3f, 1 / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 2);
        float a = 350, av = 0;
        for (int i = 0; i < 300; i++) a = Mathx.SmoothDampAngle(a, 10, ref av, 0.2f, 1 / 60f);
        // Going the short way up from 350 the value ends near 370, so it is wrapped before the
        // comparison.
        Assert.Equal(10f, Rotation.Wrap360(a), 1);
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_and_varies_smoothly()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 2000; i++)
        {
            float x = i * 0.137f, y = i * 0.071f;
            float n = Perlin.Noise(x, y);
            Assert.InRange(n, 0f, 1f);
            // A step of 0.001 may change the value by less than 0.01, which rules out jumps
            // between neighbouring points.
            Assert.True(MathF.Abs(Perlin.Noise(x + 0.001f, y) - n) < 0.01f);
            min = MathF.Min(min, n); max = MathF.Max(max, n);
        }
        // A constant would pass the range and smoothness checks, so the spread is checked as well.
        Assert.True(max - min > 0.4f, "noise should cover a good part of its range");
    }
}

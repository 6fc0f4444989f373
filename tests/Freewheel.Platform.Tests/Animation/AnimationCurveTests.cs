/*
 * Checks AnimationCurve by evaluating small curves where the answer can be worked out by hand: on
 * the keys, between them and beyond their ends. Further tests cover wrap modes, stepped and empty
 * curves, editing keys and the ready-made shapes. Where a float comparison ends in a whole number,
 * that is the count of decimal places compared.
 */
using Freewheel.Platform.Animation;

namespace Freewheel.Platform.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Uneven key spacing and differing in and out tangents, so that swapping the two sides or
    /// scaling a tangent by the wrong segment length would show.
    /// </summary>
    static AnimationCurve Bumpy() => new(
        new Keyframe(0f, 1f, 0f, 2f),
        new Keyframe(1f, 3f, -1f, 0.5f),
        new Keyframe(2.5f, -2f, 4f, 0f),
        new Keyframe(4f, 0f, 0f, 0f));

    [Fact]
    public void Passes_through_every_key()
    {
        var c = Bumpy();
        for (int i = 0; i < c.Length; i++) Assert.Equal(c[i].Value, c.Evaluate(c[i].Time), 5);
    }

    [Fact]
    public void Leaves_and_enters_each_key_along_its_tangents()
    {
        var c = Bumpy();
        const float h = 1e-3f;
        for (int i = 0; i < c.Length; i++)
        {
            var k = c[i];
            // The slope over a step of 0.001 next to the key approximates its tangent, hence one
            // decimal. The last key has no segment after it and the first none before it, so those
            // sides are skipped.
            if (i < c.Length - 1) Assert.Equal(k.OutTangent, (c.Evaluate(k.Time + h) - k.Value) / h, 1);
            if (i > 0) Assert.Equal(k.InTangent, (k.Value - c.Evaluate(k.Time - h)) / h, 1);
        }
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var c = new AnimationCurve(new Keyframe(100f, 1f), new Keyframe(0f, 20f));
        Assert.Equal(20f, c.Evaluate(0f), 5);
        Assert.Equal(1f, c.Evaluate(100f), 5);
        Assert.Equal(10.5f, c.Evaluate(50f), 3); // flat tangents: the middle lies half way
        // The curve falls from 20 to 1, so a quarter of the way along it must still lie above the
        // middle value.
        Assert.InRange(c.Evaluate(25f), 10.5f, 20f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Linear_is_a_straight_line_held_beyond_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Ease_in_out_is_flat_at_its_ends_and_half_way_in_the_middle()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // A straight line would give exactly 0.5 here and 9.5 at 1.9, so the strict comparisons
        // tell the eased shape from a linear one.
        Assert.True(c.Evaluate(0.1f) < 0.5f, "slow start");
        Assert.True(c.Evaluate(1.9f) > 9.5f, "slow end");
    }

    /// <summary>
    /// The keys span 0 to 1, so 1.25 is a quarter past the end: Clamp holds 1, Loop starts over at
    /// 0.25 and PingPong comes back to 0.75. The time of -0.25 goes through PreWrap and loops to
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    public void Wrap_modes_decide_times_past_the_keys(CurveWrap wrap, float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.PreWrap = wrap;
        c.PostWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_as_a_step()
    {
        // The infinite out tangent makes the segment hold 1 until the next key is reached, where
        // the value jumps to 5.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        // Without keys the value is 0; a single key gives its own value even at a time before it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-10f));
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }

    [Fact]
    public void Adding_and_removing_keys_keeps_the_curve_in_time_order()
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // Time 1 falls between the keys at 0 and 2, so the new index is 1. Removing it restores
        // the straight line, which is 1 at that time.
        int at = c.AddKey(new Keyframe(1f, 5f));
        Assert.Equal(1, at);
        Assert.Equal(5f, c.Evaluate(1f), 5);
        c.RemoveKey(1);
        Assert.Equal(2, c.Length);
        Assert.Equal(1f, c.Evaluate(1f), 5);
    }

    [Fact]
    public void Smooth_and_polyline_shapes_go_through_their_points()
    {
        var pts = new[] { (0f, 0f), (1f, 2f), (3f, -1f) };
        var smooth = AnimationCurve.Smooth(pts);
        var line = AnimationCurve.Polyline(pts);
        foreach (var (t, v) in pts)
        {
            Assert.Equal(v, smooth.Evaluate(t), 4);
            Assert.Equal(v, line.Evaluate(t), 4);
        }
        // Half way between (1, 2) and (3, -1) the value is (2 - 1) / 2 = 0.5.
        Assert.Equal(0.5f, line.Evaluate(2f), 4);
    }
}

/*
 * Checks position and rotation tweens by running them for a set time and comparing the transform
 * with the value expected at that moment. Together the tests cover when the clock starts, what
 * each style does past the end, and how easing shapes the motion. Tweens are set up in the scene
 * callback, before loading enables them.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Animation;

public class TweenTests
{
    const float Dt = 1f / 60f;

    static void Run(Engine e, float seconds)
    {
        // The small margin keeps rounding in the summed steps from adding a frame.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) e.Frame(Dt);
    }

    [Fact]
    public void A_disabled_tween_waits_and_starts_from_the_beginning_when_enabled()
    {
        PositionTween tween = null!;
        int finished = 0;
        using var e = TestScenes.Engine(_ =>
        {
            tween = new GameObject("Gate").AddComponent<PositionTween>();
            tween.From = Vector3.Zero;
            tween.To = new Vector3(0f, 4f, 0f);
            tween.Duration = 2f;
            tween.Enabled = false;
            tween.OnFinished.Add(() => finished++);
        });
        e.LoadSceneNow("Test");
        // This second passes while the tween is disabled and must not count towards its duration.
        Run(e, 1f);
        Assert.Equal(Vector3.Zero, tween.Transform.LocalPosition);

        tween.Enabled = true;
        Run(e, 1f);
        // One second of two, so half of the 4 units.
        Assert.Equal(2f, tween.Transform.LocalPosition.Y, 0.05f);
        Run(e, 1.5f);
        Assert.Equal(4f, tween.Transform.LocalPosition.Y, 4);
        // The run went half a second past the end, so a callback raised on each finished frame
        // would count more than one.
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Duration is left at its default, and the figures fit one second: 2.5 s loops to 0.5, while
    /// ping-pong at 1.75 s is on its way back at 0.25.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 2.5f, 0.5f)]
    [InlineData(TweenStyle.PingPong, 1.5f, 0.5f)]
    [InlineData(TweenStyle.PingPong, 1.75f, 0.25f)]
    [InlineData(TweenStyle.Once, 2.5f, 1f)]
    public void Styles_decide_what_happens_after_the_end(TweenStyle style, float seconds, float expected)
    {
        PositionTween tween = null!;
        using var e = TestScenes.Engine(_ =>
        {
            tween = new GameObject("Box").AddComponent<PositionTween>();
            tween.To = Vector3.UnitX;
            tween.Style = style;
        });
        e.LoadSceneNow("Test");
        Run(e, seconds);
        Assert.Equal(expected, tween.Transform.LocalPosition.X, 0.02f);
    }

    [Fact]
    public void A_rotation_tween_spins_all_the_way_round_with_its_easing()
    {
        RotationTween spin = null!;
        using var e = TestScenes.Engine(_ =>
        {
            spin = new GameObject("Prop").AddComponent<RotationTween>();
            // 0 and 360 degrees are the same orientation, so the tween has to interpolate the
            // angles; blending rotations would not move at all.
            spin.To = new Vector3(0f, 360f, 0f);
            spin.Duration = 4f;
            spin.Ease = Ease.InOutQuad;
        });
        e.LoadSceneNow("Test");
        Run(e, 2f);
        Assert.Equal(180f, spin.Transform.LocalEulerAngles.Y, 1f);
        Run(e, 0.5f); // eased: past half time it moves faster than linear
        // At 2.5 of 4 s the eased fraction is 1 - 2 × 0.375² ≈ 0.72, about 259 degrees. Linear
        // motion would be at 225, and the bound is 234.
        Assert.True(spin.Transform.LocalEulerAngles.Y > 180f + 45f * 1.2f);
    }
}

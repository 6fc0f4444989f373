/*
 * Checks how ClipAnimation plays a clip by stepping an engine through fixed frames and then
 * reading the object's local Euler angles. Each test builds its object, loads a scene, runs a span
 * of simulated time and asserts on the angle and on the playing state. The expected angles follow
 * from one shared clip that turns 30 degrees about X in one second.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Animation;

public class ClipPlaybackTests
{
    const float Dt = 1f / 60f;

    static void Run(Engine e, float seconds)
    {
        // The 1e-4 margin absorbs float error in the summed steps, so 0.5 s gives 30 frames and
        // not 31.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) e.Frame(Dt);
    }

    static AnimationClip Drop(bool loop) =>
        new AnimationClip("RampDown", loop).SetRotationKeys("", (0f, Vector3.Zero), (1f, new Vector3(30f, 0f, 0f)));

    [Fact]
    public void The_default_clip_plays_when_asked_and_holds_its_last_frame()
    {
        ClipAnimation anim = null!;
        using var e = TestScenes.Engine(_ =>
        {
            anim = new GameObject("Ramp").AddComponent<ClipAnimation>();
            anim.Clip = Drop(loop: false);
            anim.PlayAutomatically = false;
        });
        e.LoadSceneNow("Test");
        Run(e, 0.5f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, anim.Transform.LocalEulerAngles.X, 3);

        Assert.True(anim.Play());
        Run(e, 0.5f);
        Assert.True(anim.IsPlaying);
        // Half of the one-second clip has run, so the angle is half of 30.
        Assert.Equal(15f, anim.Transform.LocalEulerAngles.X, 0.5f);
        Run(e, 1f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(30f, anim.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_looping_clip_plays_on_enable_and_keeps_going()
    {
        ClipAnimation anim = null!;
        using var e = TestScenes.Engine(_ =>
        {
            anim = new GameObject("Flag").AddComponent<ClipAnimation>();
            anim.Clip = Drop(loop: true);
        });
        e.LoadSceneNow("Test");
        Run(e, 2.25f);
        Assert.True(anim.IsPlaying);
        Assert.Equal("RampDown", anim.PlayingClipName);
        // 2.25 s is two full passes plus a quarter: 0.25 × 30 = 7.5.
        Assert.Equal(7.5f, anim.Transform.LocalEulerAngles.X, 0.05f);
    }

    [Fact]
    public void Playing_an_unknown_clip_reports_false()
    {
        using var e = TestScenes.Engine(_ => { });
        e.LoadSceneNow("Test");
        var anim = new GameObject("X").AddComponent<ClipAnimation>();
        // No clip was assigned, so there is no default to fall back on.
        Assert.False(anim.Play());
        Assert.False(anim.Play("nothing"));
        Assert.False(anim.IsPlaying);
    }
}

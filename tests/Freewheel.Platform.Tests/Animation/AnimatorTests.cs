/*
 * Checks the animator's state machine, blending, layers, timing and clip events, largely by
 * reading state names and the x position of one bone, "Arm". A test builds an AnimatorGraph, often
 * with RideGraph, passes it to NewEngine, and then alternates parameter changes with frames.
 * Parameters act when a frame is stepped, while Play switches state within the call. Clips from
 * Hold keep the bone at a fixed x, so a blended pose is a weighted mean that can be worked out by
 * hand.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Animation;

public class AnimatorTests
{
    const float Dt = 1f / 60f;

    // Each clip holds the bone "Arm" at its own x, so the bone's x shows what plays and how it blends.
    static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true) =>
        new AnimationClip(name, loop).SetCurve("Arm", ClipProperty.PositionX, AnimationCurve.Constant(0f, length, x));

    sealed class Rider
    {
        public Animator Animator = null!;
        public Transform Arm = null!;
    }

    static Engine NewEngine(AnimatorGraph graph, out Rider rider)
    {
        // The scene builder runs inside LoadSceneNow and a lambda cannot capture an out parameter,
        // so it fills this object, which is handed out afterwards.
        var r = new Rider();
        var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            r.Arm = new GameObject("Arm", root.Transform).Transform;
            r.Animator = root.AddComponent<Animator>();
            r.Animator.Graph = graph;
        });
        e.LoadSceneNow("Test");
        rider = r;
        return e;
    }

    static void Run(Engine e, float seconds)
    {
        // The margin absorbs rounding in the summed Dt, so that 0.5 s is 30 frames and not 31.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) e.Frame(Dt);
    }

    /// <summary>
    /// The bone's x names the state: Idle 0, Ride 1, Air 2, Hop 3. The fade applies to the moves
    /// between Idle, Ride and Air, while those into and out of Hop keep their default duration.
    /// Ride and Hop play clips of other names, "Pedal" and "BunnyHop", so a test can tell a state
    /// name from a clip name.
    /// </summary>
    static AnimatorGraph RideGraph(float fade = 0f)
    {
        var g = new AnimatorGraph().AddFloat("Speed").AddBool("isAirborne").AddTrigger("Hop");
        var l = g.AddLayer("Base");
        l.AddState("Idle", Hold("Idle", 0f)).AddTransition("Ride").When("Speed", ConditionMode.Greater, 0.5f).Over(fade);
        var ride = l.AddState("Ride", Hold("Pedal", 1f));
        ride.AddTransition("Idle").When("Speed", ConditionMode.Less, 0.5f).Over(fade);
        ride.AddTransition("Air").When("isAirborne").Over(fade);
        l.AddState("Air", Hold("Air", 2f)).AddTransition("Ride").WhenNot("isAirborne").Over(fade);
        // Not tied to a source state, so the trigger can start a hop from Idle, Ride or Air.
        l.AddAnyStateTransition("Hop").When("Hop");
        // The clip does not loop, and exit time 1 means one full play, which is 0.5 s here.
        l.AddState("Hop", Hold("BunnyHop", 3f, 0.5f, loop: false)).AddTransition("Ride").AfterExitTime(1f);
        return g;
    }

    [Fact]
    public void Starts_in_the_first_state_and_follows_conditions_with_the_clip_name()
    {
        using var e = NewEngine(RideGraph(), out var r);
        e.Frame(Dt);
        Assert.Equal("Idle", r.Animator.GetCurrentStateName(0));
        Assert.Equal("Idle", r.Animator.GetCurrentClipName(0));
        Assert.Equal(0f, r.Arm.LocalPosition.X, 4);

        r.Animator.SetFloat("Speed", 2f);
        e.Frame(Dt);
        Assert.Equal("Ride", r.Animator.GetCurrentStateName(0));
        Assert.Equal("Pedal", r.Animator.GetCurrentClipName(0));
        Assert.Equal(1f, r.Arm.LocalPosition.X, 4);

        r.Animator.SetBool("isAirborne", true);
        e.Frame(Dt);
        Assert.Equal("Air", r.Animator.GetCurrentClipName(0));
        r.Animator.SetBool("isAirborne", false);
        r.Animator.SetFloat("Speed", 0f);
        // There is no direct way from Air to Idle. The path leads through Ride, so it gets one
        // frame for each of the two transitions.
        e.Frame(Dt);
        e.Frame(Dt);
        Assert.Equal("Idle", r.Animator.GetCurrentClipName(0));
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_and_keeps_the_old_state_current_until_done()
    {
        using var e = NewEngine(RideGraph(fade: 0.5f), out var r);
        e.Frame(Dt);
        r.Animator.SetFloat("Speed", 2f);
        e.Frame(Dt);
        // One frame in, the fade has begun but not ended: Idle still counts as current and Ride is
        // reported as next.
        Assert.True(r.Animator.IsInTransition(0));
        Assert.Equal("Idle", r.Animator.GetCurrentStateName(0));
        Assert.Equal("Ride", r.Animator.GetNextState(0).Name);

        Run(e, 0.25f);
        float mid = r.Arm.LocalPosition.X;
        // Half of the 0.5 s fade lies between x 0 and x 1, so about 0.5 is expected; the range
        // leaves room for frame steps.
        Assert.InRange(mid, 0.35f, 0.65f);

        // Brings the time since the fade began to more than 0.55 s, past its 0.5 s length.
        Run(e, 0.3f);
        Assert.False(r.Animator.IsInTransition(0));
        Assert.Equal("Ride", r.Animator.GetCurrentStateName(0));
        Assert.Equal(1f, r.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up_and_exit_time_leads_back()
    {
        using var e = NewEngine(RideGraph(), out var r);
        // Speed stays above 0.5 for the whole test; otherwise Ride could pass on to Idle after the
        // hop and the last check would fail.
        r.Animator.SetFloat("Speed", 2f);
        e.Frame(Dt);
        r.Animator.SetTrigger("Hop");
        e.Frame(Dt);
        Assert.Equal("Hop", r.Animator.GetCurrentStateName(0));
        // A trigger can be read like a bool, and false here shows that the transition consumed it.
        Assert.False(r.Animator.GetBool("Hop"));
        e.Frame(Dt);
        Assert.Equal("Hop", r.Animator.GetCurrentStateName(0)); // not re-entered: the trigger was used

        Run(e, 0.5f); // the hop clip lasts 0.5 s, then its exit time takes it back
        Assert.Equal("Ride", r.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Play_by_name_switches_at_once_and_unknown_names_change_nothing()
    {
        using var e = NewEngine(RideGraph(), out var r);
        r.Animator.SetBool("isAirborne", true); // keeps "Air" from leaving at once
        e.Frame(Dt);
        r.Animator.Play("Air");
        // No frame has been stepped since Play, so the switch must have happened inside the call.
        Assert.Equal("Air", r.Animator.GetCurrentStateName(0));
        // An unknown state or parameter name must neither throw nor disturb the state that is
        // playing.
        r.Animator.Play("NoSuchState");
        r.Animator.SetFloat("NoSuchParameter", 1f);
        e.Frame(Dt);
        Assert.Equal("Air", r.Animator.GetCurrentStateName(0));
        Assert.Equal(2f, r.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Cross_fade_by_name_blends_over_its_time_and_any_state_transitions_do_not_restart_themselves()
    {
        using var e = NewEngine(RideGraph(), out var r);
        e.Frame(Dt);
        // The graph has no transition from Idle to Air; fading by name does not need one. The bool
        // set next keeps Air from leaving for Ride once it is reached.
        r.Animator.CrossFade("Air", 0.5f);
        r.Animator.SetBool("isAirborne", true);
        Run(e, 0.25f);
        Assert.InRange(r.Arm.LocalPosition.X, 0.8f, 1.2f); // half way from 0 to 2
        Run(e, 0.3f);
        Assert.Equal("Air", r.Animator.GetCurrentStateName(0));

        r.Animator.SetTrigger("Hop");
        e.Frame(Dt);
        float hopTime = r.Animator.GetCurrentState(0).NormalizedTime;
        r.Animator.SetTrigger("Hop"); // already hopping: the any-state way in may not restart it
        e.Frame(Dt);
        Assert.Equal("Hop", r.Animator.GetCurrentStateName(0));
        // A restart would have put the normalized time back to the start, so a larger value proves
        // that the hop simply went on.
        Assert.True(r.Animator.GetCurrentState(0).NormalizedTime > hopTime);
    }

    [Fact]
    public void A_held_pose_leaves_its_transforms_untouched()
    {
        using var e = NewEngine(RideGraph(), out var r);
        e.Frame(Dt);
        // Version changes when the transform is changed, so an equal number after half a second of
        // playback means the unchanging pose was not written again. The switch to Ride moves the
        // bone, and then the number must differ.
        int version = r.Arm.Version;
        Run(e, 0.5f);
        Assert.Equal(version, r.Arm.Version);
        r.Animator.SetFloat("Speed", 2f);
        e.Frame(Dt);
        Assert.NotEqual(version, r.Arm.Version);
    }

    /// <summary>
    /// The base layer holds x at 0 and the upper one at 4, so the result is 4 times the weight:
    /// 0.25 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 4f)]
    public void An_override_layer_blends_by_its_weight(float weight, float expectedX)
    {
        var g = new AnimatorGraph();
        g.AddLayer("Base").AddState("Idle", Hold("Idle", 0f));
        g.AddLayer("Lean").AddState("Lean", Hold("Lean", 4f));
        using var e = NewEngine(g, out var r);
        // Layers are numbered in the order they were added, so 1 is "Lean".
        r.Animator.SetLayerWeight(1, weight);
        e.Frame(Dt);
        Assert.Equal(expectedX, r.Arm.LocalPosition.X, 4);
        Assert.Equal(weight, r.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void A_masked_layer_leaves_other_bones_to_the_layers_below()
    {
        var g = new AnimatorGraph();
        // Both clips drive both bones, so the mask alone decides that the leg keeps 1 from the
        // base layer while the arm takes 5 from the upper one. No weight is set here, so the arm's
        // full 5 also relies on the layer's default weight.
        var both = new AnimationClip("Both", true)
            .SetCurve("Arm", ClipProperty.PositionX, AnimationCurve.Constant(0f, 1f, 1f))
            .SetCurve("Leg", ClipProperty.PositionX, AnimationCurve.Constant(0f, 1f, 1f));
        var other = new AnimationClip("Other", true)
            .SetCurve("Arm", ClipProperty.PositionX, AnimationCurve.Constant(0f, 1f, 5f))
            .SetCurve("Leg", ClipProperty.PositionX, AnimationCurve.Constant(0f, 1f, 5f));
        g.AddLayer("Base").AddState("Both", both);
        var upper = g.AddLayer("Upper");
        upper.Mask = new BoneMask().Include("Arm");
        upper.AddState("Other", other);

        Transform arm = null!, leg = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            arm = new GameObject("Arm", root.Transform).Transform;
            leg = new GameObject("Leg", root.Transform).Transform;
            root.AddComponent<Animator>().Graph = g;
        });
        e.LoadSceneNow("Test");
        e.Frame(Dt);
        Assert.Equal(5f, arm.LocalPosition.X, 4);
        Assert.Equal(1f, leg.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_scales_playback_and_an_unscaled_animator_runs_while_the_game_is_paused()
    {
        var g = new AnimatorGraph();
        // The x value equals the clip time in seconds, so the bone shows how far playback has
        // come.
        var ramp = new AnimationClip("Ramp", false).SetCurve("Arm", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 2f));
        g.AddLayer("Base").AddState("Ramp", ramp);
        using var e = NewEngine(g, out var r);
        r.Animator.Speed = 2f;
        // Half a second at speed 2 plays 1 s of the clip, which puts x at 1.
        Run(e, 0.5f);
        Assert.Equal(1f, r.Arm.LocalPosition.X, 1);

        e.Clock.TimeScale = 0f;
        // With the time scale at 0 the default update mode stands still at 1. In unscaled mode the
        // next 0.25 s counts again, at speed 2, and adds 0.5.
        Run(e, 0.25f);
        Assert.Equal(1f, r.Arm.LocalPosition.X, 1);
        r.Animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Run(e, 0.25f);
        Assert.Equal(1.5f, r.Arm.LocalPosition.X, 1);
    }

    [Fact]
    public void A_blend_tree_mixes_the_clips_around_its_parameter()
    {
        var g = new AnimatorGraph().AddFloat("lean");
        // Each clip's x equals its place on the parameter axis, so the blended x must equal the
        // parameter. At 0.5, Centre and Right count half each.
        var tree = new BlendTree1D("lean").Add(-1f, Hold("Left", -1f)).Add(0f, Hold("Centre", 0f)).Add(1f, Hold("Right", 1f));
        g.AddLayer("Base").AddBlendState("Lean", tree);
        using var e = NewEngine(g, out var r);
        r.Animator.SetFloat("lean", 0.5f);
        e.Frame(Dt);
        Assert.Equal(0.5f, r.Arm.LocalPosition.X, 4);
        r.Animator.SetFloat("lean", -0.8f);
        e.Frame(Dt);
        Assert.Equal(-0.8f, r.Arm.LocalPosition.X, 4);
        // At -0.8 the mix is 0.8 Left and 0.2 Centre, and the clip name reported is that of the
        // heavier one.
        Assert.Equal("Left", r.Animator.GetCurrentClipName(0));
    }

    sealed class EventReceiver : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Called by name from the clip events, so it has to keep the name "Step" used there; the
        /// event's string arrives as the argument.
        /// </summary>
        public void Step(string foot) => Heard.Add(foot);
    }

    [Fact]
    public void Clip_events_call_the_named_operation_each_time_playback_passes_them()
    {
        var walk = Hold("Walk", 0f).AddEvent(new AnimationEvent(0.25f, "Step") { StringParameter = "left" })
            .AddEvent(new AnimationEvent(0.75f, "Step") { StringParameter = "right" });
        var g = new AnimatorGraph();
        g.AddLayer("Base").AddState("Walk", walk);
        using var e = NewEngine(g, out var r);
        var rx = r.Animator.GameObject.AddComponent<EventReceiver>();
        // The clip lasts 1 s and loops, so 1.5 s passes the marks at 0.25, 0.75 and 1.25, giving
        // left, right, left. The next one, at 1.75, is not reached.
        Run(e, 1.5f);
        Assert.Equal(new[] { "left", "right", "left" }, rx.Heard);
    }

    /// <summary>
    /// Changes a parameter from a coroutine one frame after it starts, and notes in LateUpdate
    /// which state the animator is in by then.
    /// </summary>
    sealed class SequencedSwitch : Behaviour
    {
        public Animator Animator = null!;
        public string SeenInLate = "";
        protected internal override void Start() => StartCoroutine(SwitchNextFrame());
        System.Collections.IEnumerator SwitchNextFrame()
        {
            yield return null;
            Animator.SetFloat("Speed", 2f);
        }
        protected internal override void LateUpdate() => SeenInLate = Animator.GetCurrentStateName(0);
    }

    [Fact]
    public void Parameters_set_in_timed_sequences_take_effect_before_the_after_update_calls_of_the_same_frame()
    {
        using var e = NewEngine(RideGraph(), out var r);
        var s = r.Animator.GameObject.AddComponent<SequencedSwitch>();
        s.Animator = r.Animator;
        e.Frame(Dt);
        // In the first frame the coroutine gets no further than its yield, so Speed is still 0 and
        // the state is Idle.
        Assert.Equal("Idle", s.SeenInLate);
        e.Frame(Dt);
        // In the second frame the coroutine sets Speed, the animator moves to Ride, and LateUpdate
        // then sees it. If the animator ran before coroutines resume, this would still read Idle.
        Assert.Equal("Ride", s.SeenInLate);
    }
}

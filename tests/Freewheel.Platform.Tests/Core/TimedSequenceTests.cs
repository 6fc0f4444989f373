/*
 * Pins down when timed sequences and delayed calls resume, stop and count time. Each test gets an
 * engine with one Host object that has already run a single frame, starts iterators on that host,
 * and steps the engine with Run. The results are read from the host's log and counters or from
 * locals captured by the iterators. Frames last 1/60 s unless a test says otherwise, so frame
 * counts convert directly to seconds: 30 frames are half a second.
 */
using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

public class TimedSequenceTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;
        public int Calls;
        /// <summary>
        /// Reached by its name through Invoke and InvokeRepeating, so renaming it means changing
        /// the "Ping" strings too.
        /// </summary>
        public void Ping() { Calls++; Log.Add($"ping@{Time.Now:0.00}"); }
    }

    static (Engine, Host) NewEngine()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => new GameObject("host").AddComponent<Host>());
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Test");
        // One frame runs before the test body, so the frame count stands at 1 when a sequence is
        // started; the expected "a1" below rests on this.
        e.Frame(1 / 60f);
        return (e, GameObject.Find("host")!.GetComponent<Host>()!);
    }

    static void Run(Engine e, int frames, float dt = 1 / 60f) { for (int i = 0; i < frames; i++) e.Frame(dt); }

    [Fact]
    public void Null_waits_one_frame_and_a_sequence_runs_to_its_first_wait_at_once()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        IEnumerator Seq() { h.Log.Add($"a{Time.FrameCount}"); yield return null; h.Log.Add($"b{Time.FrameCount}"); yield return null; h.Log.Add($"c{Time.FrameCount}"); }
        h.StartCoroutine(Seq());
        // Checked before any further frame: StartCoroutine itself runs the body up to its first
        // yield. Each null then costs one frame, giving "b2" and "c3".
        Assert.Equal(new[] { "a1" }, h.Log);
        Run(e, 2);
        Assert.Equal(new[] { "a1", "b2", "c3" }, h.Log);
    }

    [Fact]
    public void Scaled_waits_stop_with_the_time_scale_and_real_waits_do_not()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); h.Log.Add("scaled"); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); h.Log.Add("real"); }
        h.StartCoroutine(Scaled());
        h.StartCoroutine(Real());
        e.Clock.TimeScale = 0f;
        // 60 frames are one second of real time, twice what the real wait needs, while scaled time
        // stands still.
        Run(e, 60);
        Assert.Equal(new[] { "real" }, h.Log);
        e.Clock.TimeScale = 1f;
        // 29 frames make about 0.483 s, just short of the 0.5 s wait; the next two bring it to
        // about 0.517 s. Staying a frame clear of the exact 30 keeps float rounding from deciding
        // the result. It also proves that the second spent at scale 0 counted for nothing.
        Run(e, 29);
        Assert.Equal(new[] { "real" }, h.Log);
        Run(e, 2);
        Assert.Equal(new[] { "real", "scaled" }, h.Log);
    }

    [Fact]
    public void A_wait_for_the_physics_step_resumes_after_a_step()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        // Records whether the clock still reports a physics step at the moment of resuming; the
        // expected text shows that the step is over by then.
        IEnumerator Seq() { yield return Wait.FixedStep; h.Log.Add(Time.InFixedStep ? "in step" : "after step"); }
        h.StartCoroutine(Seq());
        e.Clock.TimeScale = 0f;
        Run(e, 5);
        // With a time scale of 0 no physics step takes place, so five frames do not release the
        // wait.
        Assert.Empty(h.Log);
        e.Clock.TimeScale = 1f;
        Run(e, 2);
        Assert.Equal(new[] { "after step" }, h.Log);
    }

    [Fact]
    public void A_condition_wait_resumes_in_the_frame_the_condition_holds()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        int resumedAt = -1;
        IEnumerator Seq() { yield return Wait.Until(() => h.Flag); resumedAt = Time.FrameCount; }
        h.StartCoroutine(Seq());
        Run(e, 10);
        Assert.Equal(-1, resumedAt);
        h.Flag = true;
        Run(e, 1);
        // The flag was set between frames, and the very next frame both tests the condition and
        // resumes the sequence, with no extra frame of delay.
        Assert.Equal(e.Clock.FrameCount, resumedAt);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others_and_stop_all_ends_every_one()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        IEnumerator Loop(string name) { while (true) { h.Log.Add(name); yield return null; } }
        var a = h.StartCoroutine(Loop("a"));
        h.StartCoroutine(Loop("b"));
        h.StopCoroutine(a);
        // Both loops logged once as they were started; clearing here leaves only what the two
        // frames add.
        h.Log.Clear();
        Run(e, 2);
        Assert.Equal(new[] { "b", "b" }, h.Log);
        // A stopped sequence counts as finished, although its loop has no end of its own.
        Assert.True(a.IsFinished);
        h.StopAllCoroutines();
        h.Log.Clear();
        Run(e, 2);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_but_disabling_the_component_keeps_them()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        IEnumerator Loop() { while (true) { h.Log.Add("tick"); yield return null; } }
        h.StartCoroutine(Loop());
        h.Enabled = false;
        h.Log.Clear();
        Run(e, 2);
        Assert.Equal(2, h.Log.Count);
        h.GameObject.SetActive(false);
        // Switching the object back on does not revive what switching it off ended, so the log
        // stays empty. With the component merely disabled, the loop still ticked once per frame.
        h.GameObject.SetActive(true);
        h.Log.Clear();
        Run(e, 2);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void A_sequence_can_wait_for_another()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        IEnumerator Inner() { yield return Wait.Seconds(0.1f); h.Log.Add("inner"); }
        // Yielding the handle of a started sequence holds the outer one until the inner one is
        // done. The inner wait of 0.1 s is 6 frames, so 10 leave room for rounding and for the
        // outer resume.
        IEnumerator Outer() { yield return h.StartCoroutine(Inner()); h.Log.Add("outer"); }
        h.StartCoroutine(Outer());
        Run(e, 10);
        Assert.Equal(new[] { "inner", "outer" }, h.Log);
    }

    [Fact]
    public void Delayed_calls_run_on_scaled_time_and_can_all_be_cancelled()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        h.Invoke("Ping", 0.5f);
        e.Clock.TimeScale = 0f;
        Run(e, 60);
        Assert.Equal(0, h.Calls);
        e.Clock.TimeScale = 1f;
        Run(e, 31);
        Assert.Equal(1, h.Calls);
        // A one-off call leaves the pending list once it has run.
        Assert.False(h.IsInvoking("Ping"));

        h.Invoke("Ping", 0.2f);
        h.InvokeRepeating("Ping", 0.1f, 0.1f);
        Assert.True(h.IsInvoking());
        // Without a name, the cancel takes both the one-off and the repeating call. Calls stays at
        // 1 through a full second in which both would have come due.
        h.CancelInvoke();
        Run(e, 60);
        Assert.Equal(1, h.Calls);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void The_physics_step_length_can_change_while_running()
    {
        var (e, h) = NewEngine();
        using var _ = e;
        int steps = 0;
        // Counts one resume per physics step, not per frame. At 0.01 s a frame of 1/60 s holds one
        // or two steps, so 60 frames give about 100; counting frames would give 60. The range of
        // one either way allows for the remainder carried between frames.
        IEnumerator Count() { while (true) { yield return Wait.FixedStep; steps++; } }
        h.StartCoroutine(Count());
        e.Clock.FixedDeltaTime = 0.01f;
        Run(e, 60);
        Assert.InRange(steps, 99, 101);
    }

    [Fact]
    public void A_long_frame_advances_game_time_by_at_most_a_third_of_a_second()
    {
        var (e, _) = NewEngine();
        using var __ = e;
        float before = e.Clock.Time, unscaledBefore = e.Clock.UnscaledTime;
        e.Frame(2f);
        // The 2 s frame is cut to 1/3 s for game time only; unscaled time takes the full 2 s.
        Assert.Equal(1f / 3f, e.Clock.Time - before, 4);
        Assert.Equal(2f, e.Clock.UnscaledTime - unscaledBefore, 4);
        e.Clock.TimeScale = 0.5f;
        e.Frame(0.1f);
        // 0.1 s is below the cap, so only the time scale acts on it: 0.1 × 0.5 = 0.05.
        Assert.Equal(0.05f, e.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, e.Clock.UnscaledDeltaTime, 5);
    }
}

/*
 * Runs engines frame by frame with chosen frame times and checks when each callback, coroutine and
 * scene change happens. Recorder components write their calls to one shared list, so the order
 * across objects can be compared as a whole. Spawner makes an object in the middle of a frame, and
 * Waiter compares waits in game time with waits in real time. A scene is loaded before the first
 * frame in each test, and nothing depends on the speed of the machine, because time moves only by
 * what Frame is given.
 */
using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders so that calls from different objects form one sequence. A test
        /// that reads it must clear it first, or it sees calls of an earlier test.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".enable");
        protected internal override void Start() => Calls.Add(Id + ".start");
        protected internal override void Update() => Calls.Add(Id + ".update");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".fixed");
        protected internal override void LateUpdate() => Calls.Add(Id + ".late");
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 means the wait has not ended. Both fields take unscaled time, as game time would
        /// stand still in the test that stops it.
        /// </summary>
        public float ScaledDoneAt = -1, RealDoneAt = -1;
        protected internal override void Start() { StartCoroutine(Scaled()); StartCoroutine(Real()); }
        IEnumerator Scaled() { yield return Wait.Seconds(1f); ScaledDoneAt = Time.UnscaledNow; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); RealDoneAt = Time.UnscaledNow; }
    }

    sealed class Spawner : Behaviour
    {
        bool spawned;
        protected internal override void Update()
        {
            if (spawned) return;
            spawned = true;
            var copy = new GameObject("c");
            // Switched off while it is set up, so that awake and enable come only when it is
            // switched on again and already carry the id.
            copy.SetActive(false);
            copy.AddComponent<Recorder>().Id = "c";
            copy.SetActive(true);
        }
    }

    static Engine NewEngine(Action<Scene> build)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", build);
        reg.Add(1, "Other", _ => { });
        return TestEngine.New(reg);
    }

    [Fact]
    public void Created_enabled_and_started_in_order_across_objects()
    {
        Recorder.Calls.Clear();
        using var e = NewEngine(_ =>
        {
            // The id is set after AddComponent and still appears in "a.awake", since waking waits
            // for the end of the scene's build.
            new GameObject("a").AddComponent<Recorder>().Id = "a";
            new GameObject("b").AddComponent<Recorder>().Id = "b";
        });
        e.LoadSceneNow("Test");
        e.Frame(0.02f);
        // Awake and enable come in pairs, object by object. From start on, every object gets a
        // callback before any gets the next one. The 0.02 s frame holds one fixed step.
        Assert.Equal(new[] { "a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start",
            "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, Recorder.Calls);
    }

    [Fact]
    public void An_object_made_during_the_frame_updates_only_after_its_start_next_frame()
    {
        // A respawner that makes a copy in its update must not see the copy update in the same frame:
        // the copy would act on state its own start has not reset yet.
        Recorder.Calls.Clear();
        using var e = NewEngine(_ => new GameObject("spawner").AddComponent<Spawner>());
        e.LoadSceneNow("Test");
        e.Frame(0.02f);
        // The copy woke at once but got no start, update or late update in the frame that made it.
        Assert.Equal(new[] { "c.awake", "c.enable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        e.Frame(0.02f);
        Assert.Equal(new[] { "c.start", "c.fixed", "c.update", "c.late" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_per_second_follow_the_time_scale(float scale, int expected)
    {
        Recorder.Calls.Clear();
        using var e = NewEngine(_ => new GameObject("a").AddComponent<Recorder>().Id = "a");
        e.LoadSceneNow("Test");
        e.Clock.TimeScale = scale;
        // Sixty frames make one real second. At scale 0.5 that is half a second of game time, so
        // 25 of the 50 steps.
        for (int i = 0; i < 60; i++) e.Frame(1f / 60f);
        // One step fewer is accepted, because the sum of the frame times may fall just short of
        // the last step.
        Assert.InRange(Recorder.Calls.Count(c => c == "a.fixed"), expected - 1, expected);
    }

    [Fact]
    public void Real_second_waits_run_while_time_is_stopped()
    {
        Waiter w = null!;
        using var e = NewEngine(_ => w = new GameObject("w").AddComponent<Waiter>());
        e.LoadSceneNow("Test");
        e.Clock.TimeScale = 0f;
        // 90 frames are 1.5 s of real time, enough for the real wait to end, while the scaled wait
        // gets no time at all.
        for (int i = 0; i < 90; i++) e.Frame(1f / 60f);
        Assert.InRange(w.RealDoneAt, 0.99f, 1.05f);
        Assert.Equal(-1, w.ScaledDoneAt);
    }

    [Fact]
    public void Scene_load_takes_effect_at_the_end_of_the_frame()
    {
        using var e = NewEngine(_ => new GameObject("marker"));
        e.LoadSceneNow("Test");
        // Unlike LoadSceneNow this is only a request: the old scene stays findable until the next
        // frame has run.
        e.LoadScene("Other");
        Assert.NotNull(GameObject.Find("marker"));
        e.Frame(0.016f);
        Assert.Null(GameObject.Find("marker"));
        Assert.Equal("Other", e.ActiveScene!.Name);
    }
}

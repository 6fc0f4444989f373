/*
 * Checks how scene loads interleave with frames and which objects outlive them. Each test
 * registers small scenes in a SceneRegistry, builds an engine through TestEngine, brings up a
 * first scene with LoadSceneNow, then asks for further loads and steps the engine by hand with
 * Frame. The nested behaviours do the observing: Probe logs its lifecycle calls to one static
 * list, while Survivor, AsyncLoader and SceneWaiter run timed sequences across a scene change.
 * LoadScene only queues a request, so a test has to run a frame before it looks at the outcome.
 */
using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

public class SceneFlowTests
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Shared by all probes, so the list keeps the order of calls across objects and scenes. It
        /// outlives a single test, which is why NewEngine empties it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        public int Updates;
        /// <summary>
        /// The scene builders set Id only after AddComponent has returned, yet the tests expect
        /// "b.awake" and not ".awake". Awake of an object made by a builder must therefore run
        /// after the builder has finished.
        /// </summary>
        protected internal override void Awake() => Calls.Add(Id + ".awake");
        protected internal override void Start() => Calls.Add(Id + ".start");
        protected internal override void Update() { Updates++; Calls.Add(Id + ".update"); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".late");
        protected internal override void OnDisable() => Calls.Add(Id + ".disable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".destroy");
    }

    sealed class Survivor : Behaviour
    {
        public int Counter;
        public int Ticks;
        public string Note = "";
        protected internal override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
        protected internal override void Start() => StartCoroutine(Tick());
        /// <summary>
        /// Never ends by itself: Ticks rises once when the sequence starts and once at each resume,
        /// so a skipped or doubled frame shows in the count.
        /// </summary>
        IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    static (Engine, List<string>) NewEngine()
    {
        Probe.Calls.Clear();
        var reg = new SceneRegistry();
        reg.Add(0, "A", _ => new GameObject("a").AddComponent<Probe>().Id = "a");
        // The trailing "B-again" is a second name for the same scene, used by the test of several
        // names.
        reg.Add(1, "B", _ => new GameObject("b").AddComponent<Probe>().Id = "b", "B-again");
        reg.Add(2, "Overlay", _ => new GameObject("o").AddComponent<Probe>().Id = "o");
        // Hands out the static list itself, so calls.Clear() in a test empties what the probes
        // write to.
        return (TestEngine.New(reg), Probe.Calls);
    }

    /// <summary>
    /// The request is made before the frame, but "a" still gets its whole update and late update.
    /// Only then is the old scene disabled and destroyed and the new one awakened; Start of "b"
    /// waits for the next frame, just ahead of its first update.
    /// </summary>
    [Fact]
    public void A_load_asked_in_a_frame_runs_after_that_frames_updates_and_before_the_next()
    {
        var (e, calls) = NewEngine();
        using var _ = e;
        e.LoadSceneNow("A");
        e.Frame(0.02f);
        calls.Clear();
        e.LoadScene(1);
        e.Frame(0.02f);
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy", "b.awake" }, calls);
        calls.Clear();
        e.Frame(0.02f);
        Assert.Equal(new[] { "b.start", "b.update", "b.late" }, calls);
        Assert.Equal(1, e.ActiveScene!.BuildIndex);
    }

    /// <summary>
    /// Either name leads to build index 1, and the loaded scene reports its registered name "B",
    /// whichever name was asked for.
    /// </summary>
    [Theory]
    [InlineData("B")]
    [InlineData("B-again")]
    public void Several_names_reach_one_scene(string name)
    {
        var (e, _) = NewEngine();
        using var __ = e;
        e.LoadSceneNow("A");
        e.LoadScene(name);
        e.Frame(0.02f);
        Assert.Equal("B", e.ActiveScene!.Name);
        Assert.Equal(1, e.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_surviving_object_keeps_its_state_and_its_timed_sequences_across_loads()
    {
        var (e, _) = NewEngine();
        using var __ = e;
        Survivor s = null!;
        e.LoadSceneNow("A");
        // Made while A is the active scene, outside any builder. Only the DontDestroyOnLoad call
        // in Survivor.Awake keeps it, and the child under it, from going down with A.
        var holder = new GameObject("SoundManager");
        var child = new GameObject("Source", holder.Transform);
        s = holder.AddComponent<Survivor>();
        s.Counter = 41;
        s.Note = "kept";
        e.Frame(0.02f);
        int ticksBefore = s.Ticks;

        e.LoadScene("B");
        e.Frame(0.02f);
        e.LoadScene("A");
        e.Frame(0.02f);
        e.Frame(0.02f);

        Assert.Same(s, GameObject.Find("SoundManager")!.GetComponent<Survivor>());
        Assert.Same(child, GameObject.Find("SoundManager/Source"));
        Assert.Equal(41, s.Counter);
        Assert.Equal("kept", s.Note);
        Assert.False(s.IsDestroyed);
        // Three frames ran since ticksBefore was read, two of them with a scene change at their
        // end. Exactly 3 more ticks means that the sequence neither lost a step nor was started
        // anew.
        Assert.Equal(ticksBefore + 3, s.Ticks);
        Assert.True(holder.Scene!.IsPersistent);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_fresh_objects()
    {
        var (e, calls) = NewEngine();
        using var _ = e;
        e.LoadSceneNow("A");
        var first = GameObject.Find("a")!.GetComponent<Probe>()!;
        e.Frame(0.02f);
        e.ReloadActiveScene();
        e.Frame(0.02f);
        var second = GameObject.Find("a")!.GetComponent<Probe>()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The reload comes after the updates of its frame, so the new probe has been awakened but
        // not yet updated.
        Assert.Equal(0, second.Updates);
        // One awake for the first build and one for the reload; the list was last emptied in
        // NewEngine.
        Assert.Equal(2, calls.Count(c => c == "a.awake"));
    }

    sealed class AsyncLoader : Behaviour
    {
        public readonly List<float> Progress = new();
        public bool Resumed;
        public SceneLoadOperation? Op;
        protected internal override void Start() => StartCoroutine(Run());
        IEnumerator Run()
        {
            Op = Scenes.LoadAsync("B");
            // Samples once per frame, and only while the load is unfinished, so the final value of
            // 1 never enters the list and is read from Op afterwards.
            while (!Op.IsDone) { Progress.Add(Op.Progress); yield return null; }
            Resumed = true;
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_frames_then_done()
    {
        var reg = new SceneRegistry();
        AsyncLoader loader = null!;
        // The loader has to survive the change from A to B, or the sequence that watches the load
        // would end with scene A and Resumed would stay false.
        reg.Add(0, "A", _ =>
        {
            var go = new GameObject("loader");
            loader = go.AddComponent<AsyncLoader>();
            GameObject.DontDestroyOnLoad(go);
        });
        reg.Add(1, "B", _ => new GameObject("b"));
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("A");
        // The cap of 20 frames turns a load that never completes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 20 && !loader.Resumed; i++) e.Frame(0.02f);

        Assert.True(loader.Op!.IsDone);
        Assert.Equal(1f, loader.Op.Progress);
        Assert.True(loader.Progress.Count >= 3, "the load should take a few frames");
        // A list equal to its sorted self never falls; equal neighbours are allowed, so progress
        // may stand still for a frame.
        Assert.Equal(loader.Progress.OrderBy(p => p), loader.Progress);
        Assert.All(loader.Progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.True(loader.Resumed);
        Assert.Equal("B", e.ActiveScene!.Name);
    }

    [Fact]
    public void An_additive_scene_sits_on_top_and_unloads_on_its_own()
    {
        var (e, calls) = NewEngine();
        using var _ = e;
        e.LoadSceneNow("A");
        e.LoadSceneAdditive("Overlay");
        e.Frame(0.02f);
        Assert.NotNull(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("o"));
        // An additive load leaves the active scene alone: A stays active and the count of 2 is A
        // plus Overlay.
        Assert.Equal("A", e.ActiveScene!.Name);
        Assert.Equal(2, e.LoadedScenes.Count);

        // Like a load, the unload is followed by a frame before its effect is checked. Only the
        // probe "o" may be destroyed.
        e.UnloadScene("Overlay");
        e.Frame(0.02f);
        Assert.Null(GameObject.Find("o"));
        Assert.NotNull(GameObject.Find("a"));
        Assert.Contains("o.destroy", calls);
        Assert.DoesNotContain("a.destroy", calls);
    }

    [Fact]
    public void A_timed_sequence_can_wait_for_the_next_scene_load()
    {
        var reg = new SceneRegistry();
        SceneWaiter w = null!;
        reg.Add(0, "A", _ => { var go = new GameObject("w"); w = go.AddComponent<SceneWaiter>(); GameObject.DontDestroyOnLoad(go); });
        reg.Add(1, "B", _ => new GameObject("b"));
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("A");
        // The first frame starts the sequence, after A was already loaded, so that load cannot
        // satisfy the wait. The other frames show that passing time does not end it either.
        for (int i = 0; i < 5; i++) e.Frame(0.02f);
        Assert.Null(w.SeenScene);
        e.LoadScene("B");
        // The first frame performs the load after its updates; the second gives the waiting
        // sequence a frame in which to resume.
        e.Frame(0.02f);
        e.Frame(0.02f);
        Assert.Equal("B", w.SeenScene);
    }

    sealed class SceneWaiter : Behaviour
    {
        public string? SeenScene;
        protected internal override void Start() => StartCoroutine(Run());
        IEnumerator Run() { yield return Wait.SceneLoaded(); SeenScene = Scenes.ActiveName; }
    }
}

/*
 * Runs BuildIntoActiveScene once in a scene that is already running and once inside a scene's own
 * builder, and reads the order of events from a list. Noting components write their wake calls to
 * that list, and the build callbacks add a line of their own at the end, so the list shows on
 * which side of the build each wake fell. The components get their Log and Id only after
 * AddComponent, as level code does, which works only because waking is held back.
 */
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

/// <summary>Objects built into a running scene at once (a level's content) wake as a scene builder's do: when the build is done.</summary>
public class BuildIntoSceneTests
{
    sealed class Noting : Behaviour
    {
        /// <summary>
        /// Null until the build sets it. A wake that came before that would write nothing, and the
        /// expected list would lack its entry.
        /// </summary>
        public List<string>? Log;
        public string Id = "";
        protected internal override void Awake() => Log?.Add(Id + ".awake");
        protected internal override void OnEnable() => Log?.Add(Id + ".enable");
    }

    /// <summary>
    /// Runs one frame after the load, so that the scene is past its own build when a test adds to
    /// it. The caller disposes the engine.
    /// </summary>
    static Engine Running()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Level", _ => new GameObject("controller"));
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Level");
        e.Frame(0.02f);
        return e;
    }

    [Fact]
    public void What_a_build_makes_wakes_when_it_is_done_with_every_field_set_parents_first()
    {
        using var e = Running();
        var log = new List<string>();
        var level = new GameObject("level");
        level.SetActive(false);
        e.BuildIntoActiveScene(() =>
        {
            var top = new GameObject("top");
            var a = top.AddComponent<Noting>();
            a.Log = log;          // set after the component was added: it must be seen when it wakes
            a.Id = "top";
            var child = new GameObject("child", top.Transform).AddComponent<Noting>();
            child.Log = log;
            child.Id = "child";
            // Made at the top and moved under the switched-off level: it sleeps with the level.
            var moved = new GameObject("moved").AddComponent<Noting>();
            moved.Log = log;
            moved.Id = "moved";
            moved.Transform.SetParent(level.Transform, false);
            log.Add("built");
        });
        // With "built" first, nothing woke during the callback. Each object gets both awake and
        // enable before its child's turn, and "moved" is missing because its parent is off.
        Assert.Equal(new[] { "built", "top.awake", "top.enable", "child.awake", "child.enable" }, log);
        Assert.Same(e.ActiveScene, GameObject.Find("top")!.Scene);
        Assert.Contains(GameObject.Find("top")!, e.ActiveScene!.RootObjects);
        // It was made as a root object, so SetParent must also have taken it off the scene's root
        // list.
        Assert.DoesNotContain(GameObject.FindIncludingInactive("moved")!, e.ActiveScene.RootObjects);

        log.Clear();
        // The wake of "moved" was put off, not lost: it comes when the parent is switched on.
        level.SetActive(true);
        Assert.Equal(new[] { "moved.awake", "moved.enable" }, log);
        e.Frame(0.02f);
    }

    [Fact]
    public void A_build_inside_a_scene_builder_runs_as_part_of_that_build()
    {
        var log = new List<string>();
        var reg = new SceneRegistry();
        // The builder needs the engine, and the engine needs the registry that holds the builder.
        // The variable is filled before LoadSceneNow runs the lambda, so it is not null by then.
        Engine? engine = null;
        reg.Add(0, "Level", _ =>
        {
            engine!.BuildIntoActiveScene(() =>
            {
                var n = new GameObject("inner").AddComponent<Noting>();
                n.Log = log;
                n.Id = "inner";
            });
            log.Add("scene built");
        });
        using var e = engine = TestEngine.New(reg);
        e.LoadSceneNow("Level");
        // The inner object wakes after the outer builder has ended, not at the end of the inner
        // call.
        Assert.Equal(new[] { "scene built", "inner.awake", "inner.enable" }, log);
        Assert.Same(e.ActiveScene, GameObject.Find("inner")!.Scene);
    }
}

/*
 * Copies object trees with Instantiate and checks which references lead into the copy and which
 * still lead outside. Template builds a tree whose Frame component holds one of each kind of
 * reference: objects, components, arrays, lists, event handlers and plain data. DialogPrefab does
 * the same for handlers that are lambdas, where the references sit in captured variables. Each
 * test then acts on the copy and looks at the original, or the other way round, since a missed
 * reference shows up as a change on the wrong side.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

public class CopyTests
{
    sealed class Wheel : Behaviour
    {
        public float Radius;
        public int Spins;
        public void Spin() => Spins++;
    }

    sealed class Frame : Behaviour
    {
        public GameObject? FrontWheel;
        public Wheel? Rear;
        public Transform? Seat;
        public GameObject? Ground;          // outside the template: stays shared
        public Wheel[] Wheels = [];
        public List<Transform> Points = new();
        public EventList OnPress = new();
        public Setup Settings = new();
        /// <summary>
        /// Records what Awake saw, because a reference put right only after Awake would look
        /// correct by the time a test reads it.
        /// </summary>
        public bool FrontSeenInAwake;
        /// <summary>
        /// The template sets this to 99, yet a copy must have 7: the field is left out of the
        /// copying and keeps the value of its initializer.
        /// </summary>
        [NonSerialized] public int Runtime = 7;

        protected internal override void Awake() => FrontSeenInAwake = FrontWheel != null && FrontWheel.Transform.IsChildOf(Transform);
    }

    /// <summary>
    /// An ordinary class with an array inside, to show that copying goes deeper than the first
    /// level.
    /// </summary>
    sealed class Setup { public float Mass = 1; public int[] Gears = [1, 2]; }

    static Engine NewEngine()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => { });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Test");
        return e;
    }

    /// <summary>
    /// Builds Bike with the children Front and Rear, and an inactive Seat under Rear. Ground is a
    /// separate root object, so it lies outside what gets copied.
    /// </summary>
    static (GameObject root, Frame frame, GameObject ground) Template()
    {
        var ground = new GameObject("Ground");
        var root = new GameObject("Bike");
        root.Tag = "Player";
        root.Layer = 8;
        var front = new GameObject("Front", root.Transform);
        var rear = new GameObject("Rear", root.Transform);
        var seat = new GameObject("Seat", rear.Transform);
        seat.SetActive(false);
        front.Transform.LocalPosition = new Vector3(0, 0, 1);
        var fw = front.AddComponent<Wheel>(); fw.Radius = 0.35f;
        var rw = rear.AddComponent<Wheel>(); rw.Radius = 0.4f;
        var frame = root.AddComponent<Frame>();
        frame.FrontWheel = front;
        frame.Rear = rw;
        frame.Seat = seat.Transform;
        frame.Ground = ground;
        frame.Wheels = [fw, rw];
        frame.Points.Add(seat.Transform);
        // The handler is bound to this very wheel, so the copy needs a handler bound to its own
        // rear wheel.
        frame.OnPress.Add(rw.Spin);
        frame.Settings.Mass = 12;
        frame.Runtime = 99;
        return (root, frame, ground);
    }

    [Fact]
    public void A_copy_points_inside_itself_and_shares_what_is_outside()
    {
        using var e = NewEngine();
        var (root, original, ground) = Template();
        // The position and rotation given here are those of the copied root; children keep their
        // local ones.
        var copy = GameObject.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var f = copy.GetComponent<Frame>()!;

        Assert.NotSame(original, f);
        Assert.Same(copy.Transform.Find("Front")!.GameObject, f.FrontWheel);
        Assert.Same(copy.Transform.Find("Rear")!.GetComponent<Wheel>(), f.Rear);
        Assert.Same(copy.Transform.Find("Rear/Seat"), f.Seat);
        Assert.Same(ground, f.Ground);
        // The array must hold the copied wheels in the same order, and they must be the same
        // objects the single fields point to.
        Assert.Equal(new[] { f.FrontWheel!.GetComponent<Wheel>(), f.Rear }, f.Wheels);
        Assert.Same(f.Seat, Assert.Single(f.Points));
        Assert.True(f.FrontSeenInAwake);

        // Handlers bound to components of the tree call the copies.
        f.OnPress.Invoke();
        // One Invoke on the copy turns the copied wheel once and leaves the template's wheel at 0.
        Assert.Equal(1, f.Rear!.Spins);
        Assert.Equal(0, original.Rear!.Spins);

        // Plain data is copied, not shared; runtime-only fields start fresh.
        Assert.Equal(12, f.Settings.Mass);
        Assert.NotSame(original.Settings, f.Settings);
        // A copy of Settings that kept the old array would pass the line above and fail here.
        Assert.NotSame(original.Settings.Gears, f.Settings.Gears);
        Assert.Equal(7, f.Runtime);

        Assert.Equal("Player", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.False(copy.Transform.Find("Rear/Seat")!.GameObject.ActiveSelf);
        // The front wheel's local (0, 0, 1) under a root at (5, 0, 0) without rotation.
        Assert.Equal(new Vector3(5, 0, 1), f.FrontWheel.Transform.Position);
        Assert.Equal(0.35f, f.FrontWheel.GetComponent<Wheel>()!.Radius);
    }

    [Fact]
    public void The_original_is_left_alone()
    {
        using var e = NewEngine();
        var (root, original, _) = Template();
        var copy = GameObject.Instantiate(root);
        copy.GetComponent<Frame>()!.Settings.Mass = 50;
        copy.Transform.Find("Front")!.GetComponent<Wheel>()!.Radius = 1;
        Assert.Equal(12, original.Settings.Mass);
        Assert.Equal(0.35f, original.FrontWheel!.GetComponent<Wheel>()!.Radius);
        // Copying must not redirect the template's own references to the new tree.
        Assert.Same(root.Transform.Find("Front")!.GameObject, original.FrontWheel);
    }

    [Fact]
    public void Copying_a_component_returns_the_same_component_of_the_copy()
    {
        using var e = NewEngine();
        var (_, original, _) = Template();
        // Given a component, Instantiate copies the whole object that carries it and returns the
        // matching component, already typed. Rear is itself a child here, so a part of a tree can
        // be copied alone.
        var rearCopy = GameObject.Instantiate(original.Rear!);
        Assert.NotSame(original.Rear, rearCopy);
        Assert.Equal("Rear", rearCopy.GameObject.Name);
        Assert.Equal(0.4f, rearCopy.Radius);
    }

    /// <summary>A small dialog prefab as the scene builders write them: its buttons' handlers are lambdas.</summary>
    static GameObject DialogPrefab(GameObject outside, List<string> said)
    {
        var root = new GameObject("Dialog");
        var label = new GameObject("Message", root.Transform).AddComponent<Label>();
        var close = new GameObject("Close", root.Transform).AddComponent<Button>();
        close.OnClick.Add(() => root.SetActive(false));
        // Captured by both "More" buttons, which must go on sharing a single count after copying.
        var count = 0;
        for (int i = 1; i <= 2; i++)
        {
            int step = i; // a closure per button, chained to the one holding the label and the count
            var more = new GameObject("More" + step, root.Transform).AddComponent<Button>();
            more.OnClick.Add(() => { count += step; label.Text = "pressed " + count; });
        }
        var log = new GameObject("Log", root.Transform).AddComponent<Button>();
        log.OnClick.Add(() => { said.Add(root.Name); outside.SetActive(false); });
        return root;
    }

    [Fact]
    public void A_copied_prefab_s_buttons_act_on_the_copy_and_leave_the_original_alone()
    {
        using var e = NewEngine();
        var outside = new GameObject("Elsewhere");
        var said = new List<string>();
        var original = DialogPrefab(outside, said);
        var copy = GameObject.Instantiate(original);
        // Renamed so that the "Log" handler, which notes the name of its root, tells which tree it
        // acts on.
        copy.Name = "Copy";
        Button Button(GameObject root, string name) => root.Transform.Find(name)!.GetComponent<Button>()!;
        string Message(GameObject root) => root.Transform.Find("Message")!.GetComponent<Label>()!.Text;

        // The two buttons add 2 and then 1. The text reads 3 only if both copied handlers use the
        // same count; with a count each, the last press would give 1.
        Button(copy, "More2").Click();
        Button(copy, "More1").Click();
        Assert.Equal("pressed 3", Message(copy));
        Assert.Equal("", Message(original));

        Button(original, "More1").Click();
        Assert.Equal("pressed 1", Message(original)); // the original counts on its own
        Assert.Equal("pressed 3", Message(copy));

        Button(copy, "Log").Click();
        Assert.Equal(new[] { "Copy" }, said);          // what lies outside the prefab stays shared
        Assert.False(outside.ActiveSelf);

        // The handler switches off the root it captured, which must be the copy's.
        Button(copy, "Close").Click();
        Assert.False(copy.ActiveSelf);
        Assert.True(original.ActiveSelf);
    }
}

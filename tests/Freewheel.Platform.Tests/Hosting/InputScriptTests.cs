/*
 * Tests input scripts from text to effect. The first group parses scripts and checks the actions,
 * their order and the one-line errors for malformed input. The second installs an
 * InputScriptPlayer on a UiTestScene, steps frames, and reads back keys, axes, clicks, drags and
 * shots as game code would see them. SmallScene and its Dialogs component give the scripts
 * something to drive. Frames last 1/60 s, so a time in a script maps to a frame number: 0.1 s is
 * frame 6. The player must be installed before the frames it is to act in.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Platform.Tests.UI;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Every_action_reads_with_its_arguments_and_comments_are_skipped()
    {
        var script = InputScript.Parse("""
            # warm up
            0.5 click nextbutton
            1   press Space     # jump
            1.5 hold W 2
            2 axis Horizontal -0.5 1.25
            2 axis "Mouse X" 3 0.1
            3 drag mobile buttons 10 -20 0.5
            4 shot shots/finish line.png
            """, "run.txt");
        var a = script.Actions;
        Assert.Equal(7, a.Count);
        Assert.Equal((InputActionKind.Click, "nextbutton", 2), (a[0].Kind, a[0].Name, a[0].Line));
        Assert.Equal((InputActionKind.Press, Key.Space, 1f), (a[1].Kind, a[1].Key, a[1].Time));
        Assert.Equal((Key.W, 2f), (a[2].Key, a[2].Seconds));
        Assert.Equal(("Horizontal", -0.5f, 1.25f), (a[3].Name, a[3].Value, a[3].Seconds));
        Assert.Equal("Mouse X", a[4].Name);
        // The object name is not quoted although it has a space: the last three words are taken as
        // DX, DY and seconds, and what stands before them is the name.
        Assert.Equal(("mobile buttons", new Vector2(10, -20), 0.5f), (a[5].Name, a[5].Offset, a[5].Seconds));
        Assert.Equal((InputActionKind.Shot, "shots/finish line.png"), (a[6].Kind, a[6].Name));
    }

    [Fact]
    public void Gamepad_lines_name_a_button_or_a_stick_axis()
    {
        var a = InputScript.Parse("1 button A\n2 hold-button start 0.5\n3 axis LeftStickY -1 0.25\n4 button Down\n").Actions;
        // A plain button and a hold-button share one action kind and differ only in Seconds, which
        // is 0 for the plain one. Button names are matched without regard to case.
        Assert.Equal((InputActionKind.Button, GamepadButtons.A, 0f), (a[0].Kind, a[0].Button, a[0].Seconds));
        Assert.Equal((InputActionKind.Button, GamepadButtons.Start, 0.5f), (a[1].Kind, a[1].Button, a[1].Seconds));
        Assert.Equal((InputActionKind.Axis, "LeftStickY", 1, -1f), (a[2].Kind, a[2].Name, a[2].Stick, a[2].Value));
        Assert.Equal(GamepadButtons.DpadDown, a[3].Button);
    }

    [Fact]
    public void A_scripted_gamepad_holds_its_buttons_and_stick_for_their_time_then_lets_go()
    {
        var (s, _) = SmallScene();
        // A variable from a tuple deconstruction cannot be declared with using, so a second
        // variable takes over the disposal.
        using var _s = s;
        InputScriptPlayer.Install(s.Engine, InputScript.Parse("0.1 hold-button X 0.2\n0.5 axis LeftStickX 0.8 0.2\n", "pad.txt"));
        var held = new List<float>();
        var steered = new List<float>();
        int downs = 0;
        bool connectedWhenIdle = false;
        for (int f = 0; f < 60; f++)
        {
            s.Frame();
            float t = s.Engine.Clock.UnscaledTime;
            bool x = s.Input.GetGamepadButton(GamepadButtons.X);
            if (x) held.Add(t);
            if (s.Input.GetGamepadButtonDown(GamepadButtons.X)) downs++;
            // The "is var h" pattern always matches and so always assigns h, which the next line
            // relies on even when the stick is centred.
            if (s.Input.GetAxisRaw(VirtualAxis.Horizontal) is var h && h != 0f) { Assert.Equal(0.8f, h, 3); steered.Add(t); }
            if (!x && h == 0f && s.Input.GamepadConnected) connectedWhenIdle = true;
        }
        Assert.Equal(1, downs);
        Assert.InRange(held[0], 0.09f, 0.13f);
        // 0.2 s is 12 frames, and from the first to the last of them is 11 steps: 11/60 ≈ 0.183 s.
        Assert.InRange(held[^1] - held[0], 0.17f, 0.21f);
        Assert.InRange(steered[0], 0.49f, 0.53f);      // the stick rides like the keys
        Assert.InRange(steered[^1] - steered[0], 0.17f, 0.21f);
        Assert.False(connectedWhenIdle);               // the scripted pad lets go with its script
        Assert.Equal(System.Numerics.Vector2.Zero, s.Input.State.GamepadLeftStick);
    }

    [Fact]
    public void Actions_play_in_time_order_whatever_the_line_order()
    {
        var script = InputScript.Parse("2 press A\n1 press B\n1 press C\n");
        // B and C share a time and keep the order of their lines, so the sort must be stable.
        Assert.Equal(new[] { Key.B, Key.C, Key.A }, script.Actions.Select(a => a.Key));
    }

    [Theory]
    [InlineData("1 click nextbutton\nsoon click x", 2, "\"soon\" is not a time")]
    [InlineData("-1 press A", 1, "not a time")]
    [InlineData("1", 1, "action is missing")]
    [InlineData("\n\n1 jump", 3, "unknown action \"jump\"")]
    [InlineData("1 press Spacebar", 1, "\"Spacebar\" is not a key")]
    [InlineData("1 press", 1, "press needs one key")]
    [InlineData("1 hold W", 1, "hold needs a key and seconds")]
    [InlineData("1 hold W -2", 1, "must not be negative")]
    [InlineData("1 axis Throttle 1 2", 1, "\"Throttle\" is not an axis")]
    [InlineData("1 axis Horizontal full 2", 1, "value \"full\" is not a number")]
    [InlineData("1 drag Stick 10 2", 1, "drag needs a name, DX, DY and seconds")]
    [InlineData("1 click", 1, "click needs an object name")]
    [InlineData("1 shot", 1, "shot needs a file path")]
    [InlineData("1 click \"Stick", 1, "quote is not closed")]
    [InlineData("1 button Z", 1, "\"Z\" is not a gamepad button")]
    [InlineData("1 button", 1, "button needs one gamepad button")]
    [InlineData("1 hold-button A", 1, "hold-button needs a gamepad button and seconds")]
    [InlineData("1 axis LeftStickX 2 1", 1, "a stick value runs from -1 to 1")]
    public void A_malformed_line_fails_at_load_naming_its_line(string text, int line, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.StartsWith($"run.txt:{line}: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_one_line_error()
    {
        // The file system's failure has to arrive as an InputScriptException, the same type that
        // parse errors use.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-script.txt")));
        Assert.Contains("cannot read", e.Message);
    }

    /// <summary>A small scene: a start button opens a dialog; holding Space for long enough closes it.</summary>
    sealed class Dialogs : Behaviour
    {
        public Panel Dialog = null!;
        /// <summary>
        /// Total time Space has been down. It is not reset on release, so separate presses add up.
        /// </summary>
        public float HeldFor;
        public readonly List<int> SpaceDownFrames = new();

        public void Open() => Dialog.GameObject.SetActive(true);

        protected internal override void Update()
        {
            if (Controls.GetKeyDown(Key.Space)) SpaceDownFrames.Add(Time.FrameCount);
            if (Controls.GetKey(Key.Space)) HeldFor += Time.UnscaledDeltaTime;
            // The limit lies below the 0.5 s that the script holds the key, so the dialog closes
            // while the key is still down.
            if (HeldFor >= 0.45f && Dialog.GameObject.ActiveSelf) Dialog.GameObject.SetActive(false);
        }
    }

    static (UiTestScene scene, Dialogs dialogs) SmallScene()
    {
        // The scene callback fills this in. UiTestScene has to run the callback in its
        // constructor, or the method would return null.
        Dialogs dialogs = null!;
        var scene = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            dialogs = new GameObject("GamePlayController").AddComponent<Dialogs>();
            UiFactory.Button("StartButton", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), "Start", dialogs.Open);
            var locked = UiFactory.Button("LockedButton", c, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50), "", dialogs.Open);
            // Clicking this button would also open the dialog, so only the disabled state keeps it
            // from doing so.
            locked.Interactable = false;
            dialogs.Dialog = UiFactory.Panel("PausePanel", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            dialogs.Dialog.GameObject.SetActive(false);
        });
        return (scene, dialogs);
    }

    [Fact]
    public void A_script_that_clicks_a_button_and_holds_a_key_drives_the_scene_and_the_trace()
    {
        var logs = new List<string>();
        void Sink(LogLevel l, string m) => logs.Add($"{l}: {m}");
        // The log's sinks are shared by the whole process, so the finally block removes this one
        // even when an assertion fails.
        Log.AddSink(Sink);
        try
        {
            using var trace = new TestTraceSink();
            var (s, dialogs) = SmallScene();
            using var _ = s;
            InputScriptPlayer.Install(s.Engine, InputScript.Parse("""
                0.2 click Canvas/StartButton
                0.3 click LockedButton
                0.4 click NoSuchButton
                0.5 hold Space 0.5
                0.6 shot finish.png
                """, "run.txt"));
            s.Engine.Clock.TimeScale = 0f; // the script runs on unscaled time
            // 30 frames reach 0.5 s: the click at 0.2 s has opened the dialog and the hold has
            // only just begun.
            s.Frame(30);
            Assert.True(dialogs.Dialog.GameObject.ActiveSelf);
            // 70 frames in all are about 1.17 s, past the end of the hold at 1.0 s and past the
            // 0.45 s that closes the dialog.
            s.Frame(40);

            Assert.False(dialogs.Dialog.GameObject.ActiveSelf);
            Assert.Single(dialogs.SpaceDownFrames);
            Assert.Equal(new[] { "Canvas/StartButton" }, trace.Of("click"));
            // The exact list also shows that hiding the panel while the scene was being built is
            // not traced as a change.
            Assert.Equal(new[] { "Canvas/PausePanel shown panel", "Canvas/PausePanel hidden panel" }, trace.Of("ui"));
            // A click that cannot be carried out is logged with its script line, and the script
            // goes on to its later actions.
            Assert.Contains("Error: input script run.txt:2: click: the button \"LockedButton\" is not clickable", logs);
            Assert.Contains("Error: input script run.txt:3: click: no active object named \"NoSuchButton\" has a button", logs);
            // No Screenshot hook is set in this test, so the shot is logged as skipped instead of
            // failing the run.
            Assert.Contains(logs, l => l.Contains("run.txt:5: shot finish.png skipped"));
            Assert.True(s.Engine.GetService<InputScriptPlayer>()!.IsFinished);
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void A_press_holds_its_key_for_exactly_one_frame_and_a_hold_for_its_seconds()
    {
        var (s, _) = SmallScene();
        using var __ = s;
        InputScriptPlayer.Install(s.Engine, InputScript.Parse("0.1 press R\n0.1 hold W 0.1"));
        var r = new List<bool>(); var w = new List<bool>();
        // Keys are read after each frame, so index i holds the state of frame i + 1; the checks
        // below shift by one for that reason.
        for (int i = 0; i < 14; i++) { s.Frame(); r.Add(Controls.GetKey(Key.R)); w.Add(Controls.GetKey(Key.W)); }
        // Frames at 1/60 s: the sixth frame is the first at or after 0.1 s; the hold lasts six frames.
        Assert.Equal(new[] { 6 }, r.Select((v, i) => (v, i + 1)).Where(x => x.v).Select(x => x.Item2));
        Assert.Equal(Enumerable.Range(6, 6), w.Select((v, i) => (v, i + 1)).Where(x => x.v).Select(x => x.Item2));
    }

    [Fact]
    public void An_axis_action_sets_the_raw_axis_for_its_seconds()
    {
        var (s, _) = SmallScene();
        using var __ = s;
        InputScriptPlayer.Install(s.Engine, InputScript.Parse("0 axis Vertical 0.75 0.05"));
        s.Frame();
        Assert.Equal(0.75f, Controls.GetAxisRaw("Vertical"));
        // 0.05 s covers frames 1 to 3, so the fourth frame is the first to read 0 again.
        s.Frame(3);
        Assert.Equal(0f, Controls.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_drag_presses_on_the_named_object_moves_and_lets_go()
    {
        Joystick stick = null!;
        var seen = new List<float>();
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            stick = UiFactory.Joystick("Stick", c, new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);
        });
        var player = InputScriptPlayer.Install(s.Engine, InputScript.Parse("0 drag Stick 0 100 0.1"));
        // A window's mouse, polled after the script, resting elsewhere: the scripted drag still wins.
        s.Input.AddDevice(new Input.TestDevice { PointerPresent = true, Pointer = new Vector2(5, 5) });
        string? shot = null;
        // The script has no shot line, so the hook must stay uncalled and the variable null.
        player.Screenshot = p => shot = p;
        for (int i = 0; i < 10; i++) { s.Frame(); seen.Add(Controls.GetAxisRaw("Vertical")); }
        // The first frame only presses on the stick without moving it, so the axis still reads 0.
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen.Max(), 3);
        Assert.Equal(0f, seen[^1]);
        // Pairs each reading with the next one: over the first five pairs the axis may rise or
        // stay level, but not drop back.
        Assert.True(seen.Zip(seen.Skip(1)).Take(5).All(p => p.Second >= p.First));
        Assert.False(stick.IsHeld);
        Assert.Null(shot);
    }

    [Fact]
    public void A_shot_calls_the_window_hook()
    {
        var (s, _) = SmallScene();
        using var __ = s;
        var player = InputScriptPlayer.Install(s.Engine, InputScript.Parse("0.05 shot out/a.png"));
        var shots = new List<(string, int)>();
        player.Screenshot = p => shots.Add((p, s.Engine.Clock.FrameCount));
        s.Frame(5);
        // 0.05 s is the third frame, and the path reaches the hook exactly as the script wrote it.
        Assert.Equal(new[] { ("out/a.png", 3) }, shots);
    }
}

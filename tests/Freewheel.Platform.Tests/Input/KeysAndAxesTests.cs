/*
 * Tests the input system from device to game code. A TestDevice holds the state of keys, pointer,
 * stick and window; each Engine.Frame polls it, and the tests then read the result through the
 * static Controls and Screen classes. The order is therefore always the same: change the device,
 * run a frame, read. AxisSmoothing.Step and KeyNames.TryParse are also tested directly, without an
 * engine.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.Tests.Input;

public class KeysAndAxesTests
{
    /// <summary>
    /// Seconds per frame. The hold and release times in the smoothing test are multiples of it.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Installs the input system on an engine with an empty scene. The caller owns the engine and
    /// must dispose it.
    /// </summary>
    static (Engine engine, InputSystem input, TestDevice device) Start()
    {
        var e = TestScenes.Engine(_ => { });
        var device = new TestDevice();
        var input = InputSystem.Install(e, device);
        e.LoadSceneNow("Test");
        return (e, input, device);
    }

    [Fact]
    public void A_key_held_over_several_frames_is_pressed_in_the_first_and_released_after_the_last()
    {
        var (e, input, device) = Start();
        using var _ = e;
        var downs = new List<bool>(); var helds = new List<bool>(); var ups = new List<bool>();
        // Sets the key before the frame and reads after it, so each list entry describes one whole
        // frame.
        void Step(bool hold)
        {
            if (hold) device.Held.Add(Key.Space); else device.Held.Remove(Key.Space);
            e.Frame(Dt);
            downs.Add(Controls.GetKeyDown(Key.Space)); helds.Add(Controls.GetKey(Key.Space)); ups.Add(Controls.GetKeyUp(Key.Space));
        }
        Step(false); Step(true); Step(true); Step(true); Step(false); Step(false);
        Assert.Equal(new[] { false, true, false, false, false, false }, downs);
        Assert.Equal(new[] { false, true, true, true, false, false }, helds);
        Assert.Equal(new[] { false, false, false, false, true, false }, ups);
    }

    [Fact]
    public void Key_edges_are_seen_by_components_in_their_frame_update()
    {
        var pressedIn = new List<int>();
        // Replaces the component's own list with the test's, so the frames it records can be read
        // from outside.
        var e = TestScenes.Engine(_ => new GameObject("reader").AddComponent<KeyReader>().Seen = pressedIn);
        using var _ = e;
        var device = new TestDevice();
        InputSystem.Install(e, device);
        e.LoadSceneNow("Test");
        for (int f = 1; f <= 6; f++)
        {
            // The key is never released, so frames 4 to 6 show that a held key does not count as
            // pressed again.
            if (f == 3) device.Held.Add(Key.Return);
            e.Frame(Dt);
        }
        Assert.Equal(new[] { 3 }, pressedIn);
    }

    sealed class KeyReader : Behaviour
    {
        public List<int> Seen = new();
        protected internal override void Update() { if (Controls.GetKeyDown(Key.Return)) Seen.Add(Time.FrameCount); }
    }

    /// <summary>
    /// First row: 5 frames of 0.02 s at sensitivity 5 add 0.1 each and reach 0.5; 3 released frames
    /// at gravity 5 take 0.3 off and leave 0.2. In the third row growth stops at 1, and in the last
    /// one the fall stops at 0.
    /// </summary>
    [Theory]
    // sensitivity, gravity, seconds held, seconds released, value after holding, value after releasing
    [InlineData(5f, 5f, 0.1f, 0.06f, 0.5f, 0.2f)]
    [InlineData(1f, 1f, 0.1f, 0.06f, 0.1f, 0.04f)]
    [InlineData(5f, 5f, 0.4f, 0.1f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0.4f, 0.5f, 0.4f, 0f)]
    public void The_smoothed_axis_runs_on_unscaled_time_while_the_game_is_paused(
        float sensitivity, float gravity, float hold, float release, float afterHold, float afterRelease)
    {
        var (e, input, device) = Start();
        using var _ = e;
        var axis = input.FindAxis(VirtualAxis.Horizontal)!;
        axis.Sensitivity = sensitivity; axis.Gravity = gravity;
        // With the time scale at 0 the scaled clock stays at 0, so a movement of the axis can only
        // come from unscaled time.
        e.Clock.TimeScale = 0f;
        device.Held.Add(Key.D);
        // Rounds before the cast, because a float quotient such as 0.06 / 0.02 may land just under
        // 3 and would be cut to 2.
        for (int i = 0; i < (int)MathF.Round(hold / Dt); i++) e.Frame(Dt);
        Assert.Equal(0f, e.Clock.Time);
        Assert.Equal(1f, Controls.GetAxisRaw("Horizontal"));
        Assert.Equal(afterHold, Controls.GetAxis("Horizontal"), 3);
        device.Held.Clear();
        for (int i = 0; i < (int)MathF.Round(release / Dt); i++) e.Frame(Dt);
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"));
        Assert.Equal(afterRelease, Controls.GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// With input the axis moves by raw × sensitivity × dt: -0.2 + 1 × 5 × 0.1 = 0.3. Without input
    /// it moves towards 0 by gravity × dt: 0.5 - 5 × 0.05 = 0.25.
    /// </summary>
    [Theory]
    // axis, raw, sensitivity, gravity, dt, expected
    [InlineData(0f, 1f, 5f, 5f, 0.1f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.9f, 1f, 5f, 5f, 0.1f, 1f)]        // limited to 1
    [InlineData(-0.2f, 1f, 5f, 5f, 0.1f, 0.3f)]     // no snap: keeps growing from where it was
    [InlineData(0.5f, 0f, 5f, 5f, 0.05f, 0.25f)]    // falls back at the gravity rate
    [InlineData(-0.5f, 0f, 1f, 1f, 0.1f, -0.4f)]    // keeps its sign
    [InlineData(0.05f, 0f, 1f, 1f, 0.1f, 0f)]       // stops at zero
    [InlineData(0f, -0.5f, 1f, 1f, 0.2f, -0.1f)]    // partial raw values scale the rate
    public void The_return_to_centre_smoothing_step(float axis, float raw, float sens, float grav, float dt, float expected)
    {
        Assert.Equal(expected, AxisSmoothing.Step(axis, raw, sens, grav, dt), 5);
    }

    [Fact]
    public void Keyboard_stick_and_on_screen_controls_drive_the_same_axis()
    {
        var (e, input, device) = Start();
        using var _ = e;
        device.Held.Add(Key.LeftArrow);
        e.Frame(Dt);
        Assert.Equal(-1f, Controls.GetAxisRaw("Horizontal"));
        // The key is let go before the stick moves, so the axis value can only come from the
        // stick.
        device.Held.Clear();
        device.Gamepad = true; device.LeftStick = new Vector2(0.6f, -0.3f);
        e.Frame(Dt);
        Assert.Equal(0.6f, Controls.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(-0.3f, Controls.GetAxisRaw("Vertical"), 4);
        // The device still reports its old stick position of -0.3, but with the gamepad
        // disconnected the on-screen value of 0.8 is what counts.
        device.Gamepad = false;
        input.SetControlAxis("Vertical", 0.8f);
        input.SetControlKey(Key.R, true);
        e.Frame(Dt);
        Assert.Equal(0.8f, Controls.GetAxisRaw("Vertical"), 4);
        Assert.True(Controls.GetKeyDown(Key.R));
    }

    [Fact]
    public void The_pointer_is_finger_zero_with_its_phases()
    {
        var (e, input, device) = Start();
        using var _ = e;
        var phases = new List<TouchPhase?>();
        // A null entry stands for a frame without a touch.
        void Step() { e.Frame(Dt); phases.Add(Controls.TouchCount > 0 ? Controls.GetTouch(0).Phase : null); }
        device.Pointer = new Vector2(100, 100);
        Step();
        device.PointerDown = true; Step();
        Step();
        device.Pointer = new Vector2(120, 90); Step();
        // The release still yields a touch for one frame, in phase Ended; the count drops to 0
        // only in the frame after it.
        device.PointerDown = false; Step();
        Step();
        Assert.Equal(new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
        Assert.Equal(0, Controls.TouchCount);
    }

    [Fact]
    public void Screen_orientation_follows_the_window_shape()
    {
        var (e, input, device) = Start();
        using var _ = e;
        e.Frame(Dt);
        Assert.True(Screen.IsLandscape);
        // A new window size reaches Screen only through the next frame's poll.
        device.Width = 720; device.Height = 1280;
        e.Frame(Dt);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(720, Screen.Width);
    }
}

public class KeyNameTests
{
    /// <summary>
    /// Names match in either case, and some keys have a second spelling: a digit or "/" by its
    /// character, Return also as "Enter".
    /// </summary>
    [Theory]
    [InlineData("Space", Key.Space)]
    [InlineData("space", Key.Space)]
    [InlineData("2", Key.Digit2)]
    [InlineData("Digit2", Key.Digit2)]
    [InlineData("/", Key.Slash)]
    [InlineData("Enter", Key.Return)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("F11", Key.F11)]
    [InlineData("r", Key.R)]
    public void Key_names_read_as_scripts_write_them(string text, Key expected)
    {
        Assert.True(KeyNames.TryParse(text, out var k));
        Assert.Equal(expected, k);
    }

    /// <summary>
    /// The numeric texts matter because Enum.TryParse would accept numbers such as "12" as raw
    /// values; only a single digit names a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("Spacebar")]
    [InlineData("5000")]
    public void Other_texts_are_no_key(string text) => Assert.False(KeyNames.TryParse(text, out _));

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_reported_once()
    {
        var logs = new List<string>();
        void Sink(LogLevel l, string m) => logs.Add(m);
        Log.AddSink(Sink);
        try
        {
            using var e = TestScenes.Engine(_ => { });
            e.LoadSceneNow("Test");
            e.Frame(0.02f);
            Assert.Equal(0f, Controls.GetAxis("Throttle"));
            Assert.Equal(0f, Controls.GetAxisRaw("Throttle"));
            // Two reads through two different methods must produce one message between them, so
            // the report is remembered per axis name.
            Assert.Single(logs, m => m.Contains("\"Throttle\""));
        }
        finally { Log.RemoveSink(Sink); }
    }
}

/*
 * Plays through the settings dialog in LevelSession runs and checks that a change reaches both the
 * store and the live game. A test starts a session, attaches a Hands device to that session's
 * input system, then presses keys and clicks interface objects by name. Results are read from
 * captions, Prefs, KeyBindings and the running components. OpenSettingsFromPause and
 * CloseSettingsAndResume are used as a pair around a visit to the dialog, so that the ride runs
 * again before its behaviour is checked. A restart is played by disposing one session and opening
 * another on the same data directory.
 */
using System.Numerics;
using Freewheel.Game.BikeKit;
using Freewheel.Game.Riding;
using Freewheel.Game.Settings;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>
/// The settings dialog as a player uses it, in this process: rebinding the controls of the three vehicles from the
/// pause, a refused clash, the defaults back, a binding surviving a restart, a binding that cannot be read, the
/// volume taking effect at once, and the ride pausing when the window loses the focus.
/// </summary>
public class SettingsPlaytests
{
    /// <summary>A keyboard (and a window focus) the test holds keys on.</summary>
    sealed class Hands : IInputDevice
    {
        /// <summary>
        /// Keys stay down from frame to frame until a test removes them.
        /// </summary>
        public readonly HashSet<Key> Held = new();
        /// <summary>
        /// Starts true, because focus is reported on each poll and a false value would pause the
        /// ride.
        /// </summary>
        public bool Focused = true;

        /// <summary>
        /// Reports presses only; a key is let go by taking it out of Held, not by sending false.
        /// </summary>
        public void Poll(DeviceState s)
        {
            foreach (var k in Held) s.SetKey(k, true);
            s.ReportFocus(Focused);
        }
    }

    /// <summary>
    /// Call it once a session is running, since it adds the device to the current input system. A
    /// test that opens a second session attaches again.
    /// </summary>
    static Hands Attach()
    {
        var hands = new Hands();
        InputSystem.Current!.AddDevice(hands);
        return hands;
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up, so the game sees a full press and the
    /// next Press of the same key counts as a new one.
    /// </summary>
    static void Press(LevelSession s, Hands hands, Key key)
    {
        hands.Held.Add(key);
        s.Host.Step(LevelSession.FrameTime);
        hands.Held.Remove(key);
        s.Host.Step(LevelSession.FrameTime);
    }

    /// <summary>
    /// Steps no frame after letting go, so a speed read straight afterwards is the one reached with
    /// the key still down.
    /// </summary>
    static void Hold(LevelSession s, Hands hands, Key key, float seconds)
    {
        hands.Held.Add(key);
        s.RunFor(seconds);
        hands.Held.Remove(key);
    }

    /// <summary>
    /// Length of the whole velocity vector, so rolling backwards or falling also counts as speed.
    /// </summary>
    static float Speed(LevelSession s) => s.Rider.GetComponent<Rigidbody>()!.Velocity.Length();

    static string Message => GameObject.Find("SettingsMessage")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Takes the first label under the slot, which shows the bound key, or an ellipsis while the
    /// slot waits for one.
    /// </summary>
    static string SlotCaption(string slot) => GameObject.Find(slot)!.GetComponentInChildren<Label>()!.Text;

    /// <summary>Opens the settings from the ride's pause (Escape) on the page of <paramref name="tab"/>.</summary>
    static void OpenSettingsFromPause(LevelSession s, Hands hands, string tab)
    {
        // The ride must be showing with no dialog open; with the settings up, Escape would close
        // them instead.
        Press(s, hands, Key.Escape);
        Assert.True(s.Shown("PausePanel"), "Escape opens the pause");
        s.Click("OpenSettings");
        s.RunFor(0.1f);
        Assert.True(s.Shown("SettingsPanel"));
        s.Click(tab);
        s.RunFor(0.1f);
    }

    static void CloseSettingsAndResume(LevelSession s, Hands hands)
    {
        Press(s, hands, Key.Escape);   // closes the settings, the top-most dialog
        Assert.False(s.Shown("SettingsPanel"));
        Assert.True(s.Shown("PausePanel"));
        // Escape took away only the settings, so the ride stays paused until this click.
        s.Click("onResume");
        s.RunFor(0.2f);
    }

    /// <summary>
    /// Rebinds through the dialog in the first session, then reads the same data directory in a
    /// second one, which never opens the dialog. The temporary directory is declared outside both
    /// sessions and so outlives them.
    /// </summary>
    [Fact]
    public void A_rebound_pedal_key_drives_the_bicycle_the_old_key_does_not_and_a_restart_keeps_it()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        using (var s = LevelSession.OnData(data, "Off_RoadMode", ("level", 1)))
        {
            var hands = Attach();
            s.RunFor(6.5f);
            OpenSettingsFromPause(s, hands, "SettingsTabBicycle");
            Assert.Equal("W", SlotCaption("BindBicyclePedalKey"));
            s.Click("BindBicyclePedalKey");
            // The click only arms the slot; the next key pressed becomes the binding.
            Assert.Equal("…", SlotCaption("BindBicyclePedalKey"));
            Press(s, hands, Key.I);
            Assert.Equal("I", SlotCaption("BindBicyclePedalKey"));
            // Only the first key is replaced: W/↑ becomes I/↑, and the arrow stays as the
            // alternative.
            Assert.StartsWith("PEDAL: I/↑", Message);
            CloseSettingsAndResume(s, hands);

            Hold(s, hands, Key.W, 3f);
            Assert.True(Speed(s) < 0.5f, $"the old key still pedals: {Speed(s)} m/s");
            Hold(s, hands, Key.I, 3f);
            Assert.True(Speed(s) > 3f, $"the new key pedals only to {Speed(s)} m/s");
            // The first level's hint names the key as bound.
            var hint = GameObject.FindIncludingInactive("HintText")!.GetComponent<Label>()!.Text;
            Assert.Contains("I/↑ pedal", hint);
            // The store holds key names separated by a space. The next session reads this text
            // back as Key.I, Key.UpArrow and -1; the -1 has no entry of its own in the text.
            Assert.Equal("I UpArrow", Prefs.GetString(RideActions.BicyclePedal.StoreKey));
        }

        // A second run on the same data: the binding is read back and drives the bike from the start.
        using (var s = LevelSession.OnData(data, "Off_RoadMode", ("level", 1)))
        {
            var hands = Attach();
            s.RunFor(6.5f);
            Assert.Equal(new Binding(Key.I, Key.UpArrow, -1), KeyBindings.Current.Get(RideActions.BicyclePedal));
            Hold(s, hands, Key.W, 2f);
            Assert.True(Speed(s) < 0.5f, $"after the restart the old key pedals: {Speed(s)} m/s");
            Hold(s, hands, Key.I, 3f);
            Assert.True(Speed(s) > 3f, $"after the restart the new key pedals only to {Speed(s)} m/s");
        }
    }

    /// <summary>
    /// Follows one session through a refused key, an accepted one and a reset. The order matters:
    /// the reset has something to undo only because GET UP was moved to T first.
    /// </summary>
    [Fact]
    public void A_clash_is_refused_with_its_message_a_rebound_get_up_shows_on_its_button_and_reset_brings_the_defaults_back()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        var hands = Attach();
        s.RunFor(6.5f);
        OpenSettingsFromPause(s, hands, "SettingsTabBicycle");

        s.Click("BindBicycleHopKey");
        // R is still the default of GET UP here, so HOP may not take it; the slot falls back to
        // showing Space.
        Press(s, hands, Key.R);
        Assert.Equal("R is already used for GET UP.", Message);
        Assert.Equal("Space", SlotCaption("BindBicycleHopKey"));
        // A refusal writes nothing, so the key is absent from the store rather than holding the
        // default.
        Assert.False(Prefs.HasKey(RideActions.BicycleHop.StoreKey));

        s.Click("BindBicycleGetUpKey");
        Press(s, hands, Key.T);
        Assert.Equal("T", SlotCaption("BindBicycleGetUpKey"));
        CloseSettingsAndResume(s, hands);

        // A crash: the get-up button names T, R does nothing, T puts the rider back on.
        var status = s.Rider.GetComponent<BicycleStatus>()!;
        // Sets the fallen state directly instead of riding into something; the same component is
        // used again after the reset.
        status.dislodged = true;
        s.RunFor(0.5f);
        Assert.Equal("GET UP (T)", GameObject.Find("Recover")!.GetComponentInChildren<Label>()!.Text);
        // R goes before T, because T clears dislodged and would leave nothing for R to be tested
        // against.
        Press(s, hands, Key.R);
        s.RunFor(0.2f);
        Assert.True(status.dislodged, "the old key still gets the rider up");
        Press(s, hands, Key.T);
        s.RunFor(0.2f);
        Assert.False(status.dislodged, "the new key gets the rider up");

        OpenSettingsFromPause(s, hands, "SettingsTabBicycle");
        s.Click("ResetBindings");
        Assert.Equal("R", SlotCaption("BindBicycleGetUpKey"));
        Assert.Equal("Every control is back to its default.", Message);
        // The reset writes the default out as text; it does not just delete the stored binding.
        Assert.Equal("R Pad3", Prefs.GetString(RideActions.BicycleGetUp.StoreKey));
        CloseSettingsAndResume(s, hands);
        // A second fall shows that the button's caption follows the reset as well as the rebind.
        status.dislodged = true;
        s.RunFor(0.5f);
        Assert.Equal("GET UP (R)", GameObject.Find("Recover")!.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>
    /// Binds through KeyBindings directly, without the dialog, and checks what the vehicles' own
    /// components receive.
    /// </summary>
    [Fact]
    public void The_bike_kit_and_the_motorcycle_answer_their_rebound_keys_and_not_the_old_ones()
    {
        using (var s = new LevelSession("BikeKitTrack"))
        {
            var hands = Attach();
            s.RunFor(1f);
            var pedals = GameObject.FindObjectOfType<pedalControls>()!;
            // Null is the result when the binding is accepted.
            Assert.Null(KeyBindings.Current.TryBindKey(RideActions.KitHop, BindingSlot.Key, Key.H));
            Assert.Null(KeyBindings.Current.TryBindKey(RideActions.KitPedal, BindingSlot.Key, Key.I));
            // Space goes first, while no trick is recorded. Once H has set LastTrick to bunnyHop,
            // another hop from Space would look the same.
            Press(s, hands, Key.Space);
            s.RunFor(0.5f);
            Assert.Equal("", pedals.LastTrick);
            Press(s, hands, Key.H);
            Assert.Equal("bunnyHop", pedals.LastTrick);
            var hub = GameObject.Find(controlHub.ScenarioName)!.GetComponent<controlHub>()!;
            // Holds the key by hand instead of calling Hold, because Vertical has to be read while
            // the key is still down.
            hands.Held.Add(Key.W);
            s.RunFor(0.5f);
            Assert.Equal(0f, hub.Vertical);
            hands.Held.Clear();
            hands.Held.Add(Key.I);
            s.RunFor(0.5f);
            Assert.True(hub.Vertical > 0.5f, $"the rebound pedal key gives {hub.Vertical}");
        }
        using (var s = new LevelSession("MotorcycleTrack"))
        {
            var hands = Attach();
            s.RunFor(0.5f);
            Assert.Null(KeyBindings.Current.TryBindKey(RideActions.MotoThrottle, BindingSlot.Key, Key.K));
            var moto = GameObject.FindObjectOfType<Freewheel.Game.Motorcycle.Motorcycle_Controller>()!;
            hands.Held.Add(Key.W);
            s.RunFor(0.5f);
            // Read with W still held, so false means the key is ignored and not merely released.
            Assert.False(moto.accelerate, "the old throttle key still accelerates");
            hands.Held.Clear();
            hands.Held.Add(Key.K);
            s.RunFor(0.5f);
            Assert.True(moto.accelerate, "the rebound throttle key accelerates");
        }
    }

    /// <summary>
    /// Stores the number 12 where the hop's key names belong, then checks the binding in use, the
    /// store and the log.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_binding_is_set_aside_with_a_log_line_and_the_ride_uses_the_default()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        using (var s = LevelSession.OnData(data, "Off_RoadMode", ("level", 1), (RideActions.BicycleHop.StoreKey, 12)))
        {
            s.RunFor(0.5f);
            Assert.Equal(RideActions.BicycleHop.Default, KeyBindings.Current.Get(RideActions.BicycleHop));
            // The rejected value is kept as text under a second key, so nothing the player had
            // stored is lost.
            Assert.Equal("12", Prefs.GetString(RideActions.BicycleHop.StoreKey + "Unreadable"));
            // The default replaces it under the usual key, which leaves a readable binding for the
            // next start.
            Assert.Equal("Space Pad0", Prefs.GetString(RideActions.BicycleHop.StoreKey));
        }
        // Read only after the session has been disposed.
        var log = File.ReadAllText(Path.Combine(data, "freewheel.log"));
        Assert.Contains("the stored \"KeyBindingBicycleHop\" (\"12\") is not a key binding; set aside as \"KeyBindingBicycleHopUnreadable\"", log);
    }

    [Fact]
    public void The_volumes_change_at_once_and_are_kept()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        using (var s = LevelSession.OnData(data, "ModeHub", ("PrivacyPolicy", 1)))
        {
            s.RunFor(1f);
            var audio = Engine.Current!.GetService<AudioSystem>()!;
            Assert.Equal(1f, audio.Backend.MasterVolume);
            s.Click("OpenSettings");
            s.RunFor(0.1f);
            // Three steps of 0.1 take the volume from 1 to 0.7. No frame runs between the clicks
            // and the check, so the change has to happen within the click itself.
            for (int i = 0; i < 3; i++) s.Click("SettingVolumeDown");
            // Compared to three decimals, as float steps of 0.1 need not land exactly on 0.7.
            Assert.Equal(0.7f, audio.Backend.MasterVolume, 3);
            Assert.Equal("70%", GameObject.Find("VolumeValue")!.GetComponentInChildren<Label>()!.Text);
            s.Click("SettingEffectsDown");
            s.Click("SettingEffectsDown");
            Assert.Equal(0.8f, audio.EffectsVolume, 3);
            Assert.Equal(0.7f, Prefs.GetFloat("Vol"), 3);
            Assert.Equal(0.8f, Prefs.GetFloat("SFXVol"), 3);
        }
        // The next run starts at the stored volumes, and the hub no longer resets the volume to full.
        using (var s = LevelSession.OnData(data, "ModeHub", ("PrivacyPolicy", 1)))
        {
            s.RunFor(1f);
            var audio = Engine.Current!.GetService<AudioSystem>()!;
            Assert.Equal(0.7f, audio.Backend.MasterVolume, 3);
            Assert.Equal(0.8f, audio.EffectsVolume, 3);
        }
    }

    /// <summary>
    /// The checks on the display, quality and input objects follow their clicks with no frame in
    /// between, so a setting applied only on a later frame would fail. The objects are fetched
    /// once, which means the clicks must change these same instances.
    /// </summary>
    [Fact]
    public void Each_general_setting_is_stored_and_takes_effect_at_once()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        var hands = Attach();
        s.RunFor(6.5f);
        OpenSettingsFromPause(s, hands, "SettingsTabGeneral");
        var engine = Engine.Current!;
        var display = Freewheel.Platform.Services.DisplaySettings.For(engine);
        var quality = Freewheel.Platform.Rendering.RenderWorld.For(engine).Quality;
        var input = InputSystem.Current!;
        string Value(string row) => GameObject.Find(row)!.GetComponentInChildren<Label>()!.Text;

        s.Click("SettingFullscreen");
        Assert.True(display.Fullscreen);
        Assert.Equal(1, Prefs.GetInt("Fullscreen"));
        Assert.Equal("FULLSCREEN", Value("SettingFullscreen"));

        s.Click("SettingWindowSizeUp");
        Assert.Equal((1600, 900), (display.Width, display.Height));
        // Width and height are stored under separate keys, and both must be written for the size
        // to be kept.
        Assert.Equal((1600, 900), (Prefs.GetInt("WindowWidth"), Prefs.GetInt("WindowHeight")));
        Assert.Equal("1600×900", Value("WindowSizeValue"));

        s.Click("SettingFrameRateUp");
        Assert.Equal(120, display.FrameRateCap);
        s.Click("SettingFrameRateUp");
        s.Click("SettingFrameRateUp");
        // Going up from 120, two more steps reach 0, which stands for no cap and not for a rate of
        // zero.
        Assert.Equal(0, display.FrameRateCap);
        Assert.Equal("NO CAP", Value("FrameRateValue"));
        s.Click("SettingVSync");
        Assert.False(display.VSync);
        // The fallback of 1 differs from the expected 0, so a missing key cannot pass as a stored
        // one. The ghosts check below does the same.
        Assert.Equal(0, Prefs.GetInt("VSync", 1));

        s.Click("SettingDrawDistanceDown");
        Assert.Equal(0.7f, quality.DrawDistance, 3);
        s.Click("SettingParticlesDown");
        s.Click("SettingParticlesDown");
        // A stride of 0 turns particles off, two steps below the starting setting.
        Assert.Equal(0, quality.ParticleStride);
        Assert.Equal("OFF", Value("ParticlesValue"));

        float look = input.StickLookScale;
        s.Click("SettingSensitivityUp");
        // The live scale is measured against its value before the click, while the store holds
        // only the factor: a scale of 2 would become 2.5, with 1.25 stored.
        Assert.Equal(look * 1.25f, input.StickLookScale, 3);
        Assert.Equal(1.25f, Prefs.GetFloat("CameraSensitivity"), 3);

        s.Click("SettingGhosts");
        Assert.Equal(0, Prefs.GetInt("Ghosts", 1));
        Assert.Equal("OFF", Value("SettingGhosts"));

        // The touch controls go as soon as the ride shows again, and come back when switched on.
        s.Click("SettingTouchControls");
        Assert.Equal("HIDDEN", Value("SettingTouchControls"));
        CloseSettingsAndResume(s, hands);
        Assert.False(s.Shown("SteerStick"));
        Assert.False(s.Shown("Hop"));
        Assert.True(s.Shown("onPause"), "the pause button is not a touch control");
        OpenSettingsFromPause(s, hands, "SettingsTabGeneral");
        s.Click("SettingTouchControls");
        CloseSettingsAndResume(s, hands);
        Assert.True(s.Shown("SteerStick"));
    }

    /// <summary>
    /// Pairs each scene with the name of its own pause panel, as the scenes do not share one.
    /// </summary>
    [Theory]
    [InlineData("Off_RoadMode", "PausePanel")]
    [InlineData("Dirt_RoadMode", "PausePanel")]
    [InlineData("City_Mode", "Pause")]
    [InlineData("MotorcycleTrack", "pausedPanel")]
    [InlineData("Motorcycle_Mode", "pausedPanel")]
    public void Losing_the_window_focus_mid_ride_opens_the_pause_that_Escape_opens(string scene, string pause)
    {
        // The same three level keys are stored for all the scenes, so one setup serves every case.
        using var s = new LevelSession(scene, ("level", 1), ("LevelNoDirt", 1), ("LevelNo", 1));
        var hands = Attach();
        s.RunFor(7f);
        // Rules out a pause that was already open, which would let the later check pass without
        // any loss of focus.
        Assert.False(s.Shown(pause));
        // The device passes this on at its next poll, so frames have to run before the panel can
        // appear.
        hands.Focused = false;
        s.RunFor(0.2f);
        Assert.True(s.Shown(pause), "the ride paused when the window lost the focus");
        // Checks that the ride has really stopped, as a visible panel alone would not prove it.
        Assert.True(Time.TimeScale < 0.01f, $"the ride goes on at time scale {Time.TimeScale}");
        hands.Focused = true;
        s.RunFor(0.2f);
        Assert.True(s.Shown(pause), "coming back does not resume by itself");
        Assert.True(s.Shown("OpenSettings"), "the pause offers the settings");
    }
}

/*
 * Checks how key bindings are read, stored, changed and shown. NewEngine gives each test an engine
 * with its own in-memory store, filled beforehand if needed; KeyBindings.For then reads that
 * store, so anything saved earlier must be there before the call. The tests compare the bindings
 * in use with the stored text, since a change must reach both and a refused one neither. The last
 * two check the default bindings for clashes and the filling of hint texts.
 */
using Freewheel.Game.Settings;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Storage;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Settings;

public class KeyBindingsTests
{
    /// <summary>
    /// The callback fills the store after it is installed and before the caller asks for the
    /// bindings. The caller disposes the engine.
    /// </summary>
    static (Engine Engine, KeyValueStore Store) NewEngine(Action<KeyValueStore>? stored = null)
    {
        var e = TestEngine.New(new SceneRegistry());
        var store = KeyValueStore.InMemory();
        KeyValueStore.Install(e, store);
        stored?.Invoke(store);
        return (e, store);
    }

    [Theory]
    // stored text, what it reads as (the key, the second key, the button)
    [InlineData("W UpArrow", Key.W, Key.UpArrow, -1)]
    [InlineData("I", Key.I, Key.None, -1)]
    [InlineData("Pad3 Space", Key.Space, Key.None, 3)]
    [InlineData("", Key.None, Key.None, -1)]
    public void A_stored_binding_reads_back_as_written(string text, Key key, Key alt, int button)
    {
        Assert.True(Binding.TryParse(text, out var b));
        Assert.Equal(new Binding(key, alt, button), b);
        // The result is not compared with the input, because writing puts keys before the button:
        // Pad3 Space comes back as Space Pad3. An empty text stands for a binding with nothing set
        // and is written as empty again.
        Assert.Equal(text.Length == 0 ? "" : new Binding(key, alt, button).ToStoredText(), b.ToStoredText());
        Assert.True(Binding.TryParse(b.ToStoredText(), out var again));
        Assert.Equal(b, again);
    }

    /// <summary>
    /// The lone 7 matters because .NET's enum parsing accepts numbers as values, so a plain parse
    /// of Key would let it through.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("W A S")]        // three keys
    [InlineData("Pad1 Pad2")]    // two buttons
    [InlineData("Pad99")]
    [InlineData("space")]        // not the name this game writes
    [InlineData("7")]
    public void Text_that_is_not_a_binding_is_refused(string text) => Assert.False(Binding.TryParse(text, out _));

    [Theory]
    // what is stored under the hop's key, and the problem the log line names
    [InlineData("Banana", "is not a key binding")]
    [InlineData("W", "clashes with PEDAL")]
    public void An_unusable_stored_binding_is_set_aside_with_a_log_line_and_the_default_used(string stored, string problem)
    {
        var lines = new List<string>();
        // The log is shared by the whole process, so only lines that name this binding are kept.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains("KeyBindingBicycleHop", StringComparison.Ordinal)) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            var (e, store) = NewEngine(s => s.SetString(RideActions.BicycleHop.StoreKey, stored));
            using (e)
            {
                var keys = KeyBindings.For(e);
                Assert.Equal(RideActions.BicycleHop.Default, keys.Get(RideActions.BicycleHop));
                // The refused text is kept under the same key with Unreadable added, and the
                // default takes its place in the store. W parses well but is refused because the
                // pedal of the same vehicle already uses it.
                Assert.Equal(stored, store.GetString("KeyBindingBicycleHopUnreadable"));
                Assert.Equal("Space Pad0", store.GetString("KeyBindingBicycleHop"));
            }
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(lines, m => m.Contains(problem, StringComparison.Ordinal) && m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_number_where_a_binding_belongs_is_set_aside_too()
    {
        // The value is saved as a number, not as text; it must still be recognised, kept as the
        // text 5 and replaced by the default.
        var (e, store) = NewEngine(s => s.SetInt(RideActions.KitReverse.StoreKey, 5));
        using (e)
        {
            Assert.Equal(Key.C, KeyBindings.For(e).Get(RideActions.KitReverse).Key);
            Assert.Equal("5", store.GetString(RideActions.KitReverse.StoreKey + "Unreadable"));
        }
    }

    [Fact]
    public void A_key_is_bound_only_where_the_same_vehicle_does_not_use_it()
    {
        // The steps build on each other: each one starts from the bindings the earlier ones left,
        // so their order matters.
        var (e, store) = NewEngine();
        using (e)
        {
            var keys = KeyBindings.For(e);
            // R gets the bicycle up: the bicycle's hop cannot have it, the kit's hop can (another vehicle).
            Assert.Equal("R is already used for GET UP.", keys.TryBindKey(RideActions.BicycleHop, BindingSlot.Key, Key.R));
            Assert.Equal(Key.Space, keys.Get(RideActions.BicycleHop).Key);
            // A refused change writes nothing, so the store still has no entry for this action.
            Assert.False(store.HasKey(RideActions.BicycleHop.StoreKey));
            Assert.Null(keys.TryBindKey(RideActions.KitHop, BindingSlot.Key, Key.H));
            // Only the chosen place changes: H replaces the key, and the button Pad0 stays.
            Assert.Equal("H Pad0", store.GetString(RideActions.KitHop.StoreKey));
            // A second key, a gamepad button; the pause's and the window's keys stay theirs.
            Assert.Null(keys.TryBindKey(RideActions.BicycleHop, BindingSlot.AltKey, Key.J));
            Assert.Equal("Gamepad Y is already used for GET UP.", keys.TryBindButton(RideActions.BicycleHop, 3));
            Assert.Equal("Start is kept for the pause.", keys.TryBindButton(RideActions.BicycleHop, KeyBindings.PauseButton));
            Assert.Equal("Esc is kept for the pause.", keys.TryBindKey(RideActions.BicycleHop, BindingSlot.Key, Key.Escape));
            Assert.Equal("F11 is kept for the window.", keys.TryBindKey(RideActions.BicycleHop, BindingSlot.Key, Key.F11));
            Assert.Null(keys.TryBindButton(RideActions.BicycleHop, 9));
            // Holds the sum of the accepted changes: Space from the default, J as the second key,
            // and Pad9 in place of Pad0. The refused attempts left no trace.
            Assert.Equal("Space J Pad9", store.GetString(RideActions.BicycleHop.StoreKey));
            // Its own key moved to the other place is not a clash: it moves.
            Assert.Null(keys.TryBindKey(RideActions.BicycleHop, BindingSlot.Key, Key.J));
            Assert.Equal(new Binding(Key.J, Key.None, 9), keys.Get(RideActions.BicycleHop));

            // Resetting also writes the defaults to the store, so the changes do not return when
            // it is read again.
            keys.ResetToDefaults();
            foreach (var a in RideActions.All) Assert.Equal(a.Default, keys.Get(a));
            Assert.Equal("Space Pad0", store.GetString(RideActions.BicycleHop.StoreKey));
        }
    }

    [Fact]
    public void Out_of_the_box_no_two_controls_of_a_vehicle_share_a_key_or_a_button()
    {
        // Grouped by vehicle because two vehicles may use the same key without a clash.
        foreach (var group in RideActions.All.GroupBy(a => a.Vehicle))
        {
            // Unset places are left out, otherwise two actions without a second key would count as
            // sharing one.
            var keys = group.SelectMany(a => new[] { a.Default.Key, a.Default.AltKey }).Where(k => k != Key.None).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
            // A negative button number means that no button is bound.
            var buttons = group.Select(a => a.Default.Button).Where(b => b >= 0).ToList();
            Assert.Equal(buttons.Count, buttons.Distinct().Count());
            Assert.DoesNotContain(KeyBindings.PauseButton, buttons);
        }
        // Store keys must differ across all vehicles, because every action is saved in the same
        // store.
        Assert.Equal(RideActions.All.Count, RideActions.All.Select(a => a.StoreKey).Distinct().Count());
    }

    [Fact]
    public void Hint_templates_name_the_keys_as_bound()
    {
        var (e, _) = NewEngine();
        using (e)
        {
            var keys = KeyBindings.For(e);
            Assert.Null(keys.TryBindKey(RideActions.KitRestart, BindingSlot.Key, Key.T));
            // The rebound T appears in place of the default, two keys are joined by a slash with
            // an arrow sign for UpArrow, and a name that matches no action stays in its braces.
            Assert.Equal("T back on your wheels · W/↑ pedal · {Nobody.Here}",
                BoundText.Fill("{BikeKit.Restart} back on your wheels · {BikeKit.Pedal} pedal · {Nobody.Here}", keys));
        }
    }
}

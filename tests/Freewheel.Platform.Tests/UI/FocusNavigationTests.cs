/*
 * Checks how keys and a gamepad move a visible focus between buttons, press the focused one, and
 * give way to the mouse, a dialog or a ride. The nested Menu builds one shared layout, and its Key
 * and Pad helpers turn a press into a frame held and a frame released. Tests then compare Focused
 * with the expected button name and Clicked with the names pressed so far. Clicked only grows
 * during a test, so later assertions list the earlier clicks too.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// Used as the anchor of the buttons, so their coordinates are offsets from the middle of the
    /// parent.
    /// </summary>
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>A menu of three buttons in a row (Left, Middle, Right) and one below (Below), a dialog of two
    /// (Yes, No) over it, a ride's controls group with a button (Hop), and the clicks they saw.</summary>
    sealed class Menu : IDisposable
    {
        public readonly UiTestScene S;
        /// <summary>
        /// Holds button names in click order, repeats included, so a test can tell one press from
        /// two.
        /// </summary>
        public readonly List<string> Clicked = new();
        public GameObject Dialog = null!, Ride = null!;
        /// <summary>
        /// Keyed by button name, so names must differ: a second button of the same name would
        /// replace the first here.
        /// </summary>
        public readonly Dictionary<string, Button> Buttons = new();

        /// <summary>
        /// Creation order matters: the first button is where the focus appears, and Tab follows the
        /// same order. The dialog is built in full and then switched off, so a test opens it with
        /// SetActive alone.
        /// </summary>
        public Menu(bool withRide = false)
        {
            S = new UiTestScene(_ =>
            {
                var c = UiFactory.Canvas("Canvas");
                foreach (var (name, x, y) in new[] { ("Left", -300f, 0f), ("Middle", 0f, 0f), ("Right", 300f, 0f), ("Below", 20f, -300f) })
                    Add(name, c, x, y);
                if (withRide)
                {
                    Ride = UiFactory.Stretched("Ride", c).GameObject;
                    // Marks the whole group, so Hop stays out of keyboard focus although it is an
                    // ordinary button made by the same Add.
                    Ride.AddComponent<NoKeyboardFocus>();
                    Add("Hop", Ride.GetComponent<UiTransform>()!, 500f, -300f);
                }
                var d = UiFactory.Stretched("Dialog", c);
                Dialog = d.GameObject;
                var modal = Dialog.AddComponent<ModalPanel>();
                Add("Yes", d, -150f, 100f);
                modal.FirstFocus = Add("No", d, 150f, 100f);
                // Reads the dictionary, so it has to come after Add has registered "No".
                modal.BackButton = Buttons["No"];
                Dialog.SetActive(false);
            });
        }

        Button Add(string name, Component parent, float x, float y)
        {
            var b = UiFactory.Button(name, parent, Mid, new Vector2(x, y), new Vector2(200f, 80f), name, () => Clicked.Add(name));
            Buttons[name] = b;
            return b;
        }

        /// <summary>
        /// Null means that no focus is shown, which is different from the focus resting on some
        /// button.
        /// </summary>
        public string? Focused => S.Ui.FocusedButton?.Name;

        /// <summary>
        /// The second frame, with the key up, lets the next call count as a fresh press even for
        /// the same key. Keys already in Held, such as Shift, stay down throughout.
        /// </summary>
        public void Key(Key k)
        {
            S.Device.Held.Add(k);
            S.Frame();
            S.Device.Held.Remove(k);
            S.Frame();
        }

        public void Pad(int button)
        {
            // Stays true after the call, so a test can go on to use the stick without setting it
            // again.
            S.Device.Gamepad = true;
            S.Device.PadButtons.Add(button);
            S.Frame();
            S.Device.PadButtons.Remove(button);
            S.Frame();
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void The_first_key_shows_the_focus_then_arrows_move_it_to_the_nearest_button_that_way()
    {
        using var m = new Menu();
        m.S.Frame();
        Assert.Null(m.Focused);
        m.Key(Key.RightArrow);
        Assert.Equal("Left", m.Focused);          // shown on the screen's first button, not moved yet
        Assert.Empty(m.Clicked);
        // The row runs along y = 0 and Below sits at (20, -300). Seen from Below, Middle is 20
        // left and 300 up while Left is 320 left and 300 up, so LeftArrow takes Left and UpArrow
        // takes Middle.
        var steps = new (Key Key, string Lands)[]
        {
            (Key.RightArrow, "Middle"), (Key.RightArrow, "Right"), (Key.RightArrow, "Right"), // nothing further right
            (Key.DownArrow, "Below"), (Key.LeftArrow, "Left"), // Middle lies a little left but far up: not that way
            (Key.RightArrow, "Middle"), (Key.DownArrow, "Below"), (Key.UpArrow, "Middle"), (Key.LeftArrow, "Left"),
            (Key.Tab, "Middle"), (Key.Tab, "Right"), (Key.Tab, "Below"), (Key.Tab, "Left"), // in order, round again
        };
        foreach (var (key, lands) in steps)
        {
            m.Key(key);
            Assert.Equal(lands, m.Focused);
        }
        // With Shift held, Tab walks backwards, and from the first button it wraps round to the
        // last.
        m.S.Device.Held.Add(Key.LeftShift);
        m.Key(Key.Tab);
        Assert.Equal("Below", m.Focused);
        m.S.Device.Held.Remove(Key.LeftShift);
        // Return and Space both press the focused button, once per key press, hence two entries
        // for Below.
        m.Key(Key.Return);
        m.Key(Key.Space);
        Assert.Equal(new[] { "Below", "Below" }, m.Clicked);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var m = new Menu();
        m.Key(Key.Tab);
        Assert.Equal("Left", m.Focused);
        // The key is put into Held directly because the Key helper would release it after one
        // frame.
        m.S.Device.Held.Add(Key.RightArrow);
        m.S.Frame();
        Assert.Equal("Middle", m.Focused);
        m.S.Frame(20);                             // a third of a second: still the first step
        Assert.Equal("Middle", m.Focused);
        // The repeat starts somewhere between 20 and 32 frames after the first step. Right is the
        // end of the row, so further repeats could not move the focus past it.
        m.S.Frame(12);                             // past the pause: the next step
        Assert.Equal("Right", m.Focused);
    }

    [Fact]
    public void The_focus_stays_inside_the_top_dialog_and_comes_back_when_it_closes()
    {
        using var m = new Menu();
        m.Key(Key.Tab);
        m.Key(Key.RightArrow);
        Assert.Equal("Middle", m.Focused);
        m.Dialog.SetActive(true);
        m.S.Frame();
        Assert.Equal("No", m.Focused);             // the dialog's own first choice
        // Tab swaps between the two buttons, and arrows with nothing that way leave the focus
        // alone. From No, the three Tabs end on Yes, and LeftArrow and UpArrow keep it there.
        foreach (var k in new[] { Key.DownArrow, Key.DownArrow, Key.Tab, Key.Tab, Key.Tab, Key.LeftArrow, Key.UpArrow })
        {
            m.Key(k);
            Assert.Contains(m.Focused, new[] { "Yes", "No" });
        }
        m.Key(Key.Tab);                             // from Yes
        Assert.Equal("No", m.Focused);
        m.Key(Key.LeftArrow);
        Assert.Equal("Yes", m.Focused);
        m.Key(Key.Return);
        Assert.Equal(new[] { "Yes" }, m.Clicked);
        // The focus is on Yes at this point, yet No is clicked, because Escape goes to the modal's
        // BackButton and not to the focused button.
        m.Key(Key.Escape);                          // Escape still presses the back button
        Assert.Equal(new[] { "Yes", "No" }, m.Clicked);
        // The click handlers only record names, so the dialog has to be closed by hand. Middle had
        // the focus before it opened, but that place is not restored.
        m.Dialog.SetActive(false);
        m.S.Frame();
        Assert.Equal("Left", m.Focused);           // the screen's first again
    }

    [Fact]
    public void A_gamepad_moves_with_the_d_pad_and_the_stick_presses_with_A_and_goes_back_with_B()
    {
        using var m = new Menu();
        // As with the keyboard, the first press only shows the focus, so it takes two to reach
        // Middle.
        m.Pad(GamepadButtons.DpadRight);
        Assert.Equal("Left", m.Focused);
        m.Pad(GamepadButtons.DpadRight);
        Assert.Equal("Middle", m.Focused);
        // Negative Y is down. The stick is centred again for a frame so that the push counts as
        // one step.
        m.S.Device.LeftStick = new Vector2(0f, -0.9f);
        m.S.Frame();
        m.S.Device.LeftStick = Vector2.Zero;
        m.S.Frame();
        Assert.Equal("Below", m.Focused);
        m.Pad(GamepadButtons.A);
        Assert.Equal(new[] { "Below" }, m.Clicked);
        m.Dialog.SetActive(true);
        m.S.Frame();
        m.Pad(GamepadButtons.B);
        Assert.Equal(new[] { "Below", "No" }, m.Clicked);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        using var m = new Menu();
        m.Key(Key.Tab);
        m.Key(Key.Tab);
        Assert.Equal("Middle", m.Focused);
        m.S.MoveTo(100, 100);
        m.S.MoveTo(120, 100);
        Assert.Null(m.Focused);
        m.Key(Key.Return);                          // shows it again, presses nothing
        Assert.Equal("Middle", m.Focused);
        Assert.Empty(m.Clicked);
        // The focus is drawn as two outline items with a fully transparent fill, both naming the
        // focused button as their source.
        Assert.Equal(2, m.S.Ui.GetDrawList().Items.ToArray().Count(i => i.Source.Name == "Middle" && i.OutlineWidth > 0f && i.Color.A == 0f));
    }

    [Fact]
    public void In_a_ride_the_keys_steer_and_jump_instead_of_focusing_the_riding_buttons()
    {
        using var m = new Menu(withRide: true);
        // Leaves Hop as the only active button, so any focus that appeared would have to be on it.
        foreach (var b in new[] { "Left", "Middle", "Right", "Below" }) m.Buttons[b].GameObject.SetActive(false);
        m.S.Device.Held.Add(Key.Space);
        m.S.Frame();
        // The interface has not taken the key, so the game's own input still sees the press in
        // this frame.
        Assert.True(m.S.Input.GetKeyDown(Key.Space));   // still the game's
        m.S.Device.Held.Clear();
        m.Key(Key.RightArrow);
        Assert.Null(m.Focused);
        Assert.Empty(m.Clicked);
        m.Dialog.SetActive(true);                   // a pause: the dialog takes the keys
        m.S.Frame();
        Assert.Equal("No", m.Focused);              // the keys were in use, so it shows at once
        // The focus is already showing, so this first Space presses No instead of only revealing
        // it.
        m.Key(Key.Space);
        Assert.Equal(new[] { "No" }, m.Clicked);
    }

    [Fact]
    public void Scripted_focus_trace_names_each_button_the_focus_lands_on()
    {
        // Created before the menu, so it is listening from the start and, as using variables are
        // disposed in reverse order, outlives the scene.
        using var trace = new TestTraceSink();
        using var m = new Menu();
        m.Key(Key.Tab);
        m.Key(Key.RightArrow);
        m.Key(Key.RightArrow);
        // The first Tab counts as landing on Left, so three key presses give three entries,
        // written as paths from the canvas.
        Assert.Equal(new[] { "Canvas/Left", "Canvas/Middle", "Canvas/Right" }, trace.Of("focus"));
    }
}

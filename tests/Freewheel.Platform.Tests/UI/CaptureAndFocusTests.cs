/*
 * Drives a small pause-menu scene through a simulated input device and checks how presses are
 * routed. Tests change t.Device and then call t.Frame, since a change counts only once a frame has
 * read it. Presses are followed by a release so that the next one is seen as new. The first three
 * tests use the scene from BuildRide, and the axis test uses an empty one.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

/// <summary>Capturing one key or button for a rebinding, a ride pausing when the window loses the focus, and axes
/// pushed by gamepad buttons.</summary>
public class CaptureAndFocusTests
{
    /// <summary>
    /// The scene's parts that tests look at or click, handed out of the scene builder through a
    /// captured variable.
    /// </summary>
    sealed record Built(Button Pause, GameObject Dialog, Button Close);

    static Built BuildRide(Scene _)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var dialog = UiFactory.FullPanel("PausePanel", canvas, Maths.Color.Clear).GameObject;
        var close = UiFactory.Button("Resume", dialog.GetComponent<UiTransform>()!, UiFactory.Center, Vector2.Zero, new Vector2(200f, 80f), "RESUME",
            () => dialog.SetActive(false), Maths.Color.White, 20f);
        dialog.AddComponent<ModalPanel>().BackButton = close;
        // Starts closed, so a dialog found open in a test was opened by the pause button.
        dialog.SetActive(false);
        var pause = UiFactory.Button("Pause", canvas.GetComponent<UiTransform>()!, UiFactory.Center, new Vector2(400f, 0f), new Vector2(80f, 80f), "II",
            () => dialog.SetActive(true), Maths.Color.White, 20f);
        // Lets Escape and a loss of focus press the pause button, whose click handler opens the
        // dialog.
        pause.GameObject.AddComponent<EscapeButton>().PressOnFocusLoss = true;
        return new Built(pause, dialog, close);
    }

    [Fact]
    public void The_next_key_goes_to_the_capture_alone_and_escape_cancels_it()
    {
        // Assigned when UiTestScene builds the scene, so it must not be used before the next line
        // has run.
        Built b = null!;
        using var t = new UiTestScene(s => b = BuildRide(s));
        var keys = new List<Key>();
        int cancelled = 0;
        t.Ui.CaptureNextInput(keys.Add, _ => { }, () => cancelled++);
        Assert.True(t.Ui.Capturing);
        t.Device.Held.Add(Key.H);
        t.Frame();
        t.Device.Held.Clear();
        t.Frame();
        Assert.Equal(new[] { Key.H }, keys);
        Assert.False(t.Ui.Capturing);

        // While capturing, Escape cancels and does not reach the ride's escape button.
        t.Ui.CaptureNextInput(keys.Add, _ => { }, () => cancelled++);
        t.Device.Held.Add(Key.Escape);
        t.Frame();
        t.Device.Held.Clear();
        t.Frame();
        Assert.Equal(1, cancelled);
        // Without the capture this Escape would have pressed the pause button and opened the
        // dialog.
        Assert.False(b.Dialog.ActiveSelf);
        // The list still holds just H from the first capture, so Escape was treated as a cancel
        // and not delivered as a key.
        Assert.Single(keys);
    }

    [Fact]
    public void A_gamepad_button_goes_to_the_capture_and_a_pointer_press_cancels_it()
    {
        using var t = new UiTestScene(s => BuildRide(s));
        var buttons = new List<int>();
        int cancelled = 0;
        t.Ui.CaptureNextInput(_ => { }, buttons.Add, () => cancelled++);
        t.Device.Gamepad = true;
        t.Device.PadButtons.Add(3);
        t.Frame();
        t.Device.PadButtons.Clear();
        Assert.Equal(new[] { 3 }, buttons);
        // Checked before another frame runs, while the press would still count as new for the
        // game.
        Assert.False(t.Input.GetGamepadButtonDown(3), "the captured press is used up");

        t.Ui.CaptureNextInput(_ => { }, buttons.Add, () => cancelled++);
        t.ClickAt(10f, 10f);
        Assert.Equal(1, cancelled);
        Assert.False(t.Ui.Capturing);

        // Start cancels too: a player with only a pad has no Escape.
        t.Ui.CaptureNextInput(_ => { }, buttons.Add, () => cancelled++);
        // A frame with no button held separates the pointer click from the Start press that
        // follows.
        t.Frame();
        t.Device.PadButtons.Add(GamepadButtons.Start);
        t.Frame();
        t.Device.PadButtons.Clear();
        Assert.Equal(2, cancelled);
        // Start ended the capture without being reported as a button, so the 3 from the first
        // capture is still alone.
        Assert.Equal(new[] { 3 }, buttons);
    }

    [Fact]
    public void Losing_the_focus_presses_the_pause_once_and_not_over_an_open_dialog()
    {
        Built b = null!;
        using var t = new UiTestScene(s => b = BuildRide(s));
        // Frames with the focus come first, so that the change below is seen as a loss.
        t.Frame(2);
        t.Device.Focused = false;
        t.Frame();
        Assert.True(b.Dialog.ActiveSelf, "the pause opened when the window lost the focus");
        t.Frame(5);   // still away: nothing more happens
        // Closes the dialog by its own button while the window is still unfocused. The frames
        // after it would reopen the dialog if the pause reacted to being unfocused rather than to
        // losing the focus.
        b.Close.Click();
        t.Frame(3);
        Assert.False(b.Dialog.ActiveSelf, "closing the pause while still unfocused keeps it closed");
        // The focus must return for a frame before another loss can count.
        t.Device.Focused = true;
        t.Frame();
        t.Device.Focused = false;
        t.Frame();
        Assert.True(b.Dialog.ActiveSelf, "a second loss of focus pauses again");
    }

    [Fact]
    public void Gamepad_buttons_push_an_axis_like_its_keys()
    {
        using var t = new UiTestScene(_ => { });
        var v = t.Input.FindAxis(VirtualAxis.Vertical)!;
        v.PositiveButton = 2;
        v.NegativeButton = 1;
        t.Device.Gamepad = true;
        t.Device.PadButtons.Add(2);
        t.Frame();
        Assert.Equal(1f, t.Input.GetAxisRaw(VirtualAxis.Vertical));
        // Swaps the buttons with no empty frame between, so the raw axis has to go from 1 to -1 in
        // a single frame.
        t.Device.PadButtons.Clear();
        t.Device.PadButtons.Add(1);
        t.Frame();
        Assert.Equal(-1f, t.Input.GetAxisRaw(VirtualAxis.Vertical));
    }
}

/*
 * Drives on-screen controls through a scripted scene and checks what they hand to Controls, then
 * checks how a scroll view limits its offset and what its label puts in the draw list. A test
 * builds its interface in the callback given to UiTestScene, moves the pointer, wheel and frames
 * through the scene, and reads the results back. Variables that start as null! are filled by that
 * callback, so they can be used only once the scene has been constructed.
 */
using System.Numerics;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class ControlsTests
{
    [Fact]
    public void The_on_screen_stick_drives_the_axes_and_centres_when_let_go()
    {
        Joystick stick = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            stick = UiFactory.Joystick("Stick", c, new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);
        });
        s.MoveTo(640, 360);
        s.Press();
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"), 4);
        s.MoveTo(690, 360);   // half way right
        // The stick is 200 across, so full deflection is 100 from its centre: 50 / 100 = 0.5, and
        // the knob follows by the same 50.
        Assert.Equal(0.5f, Controls.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(new Vector2(50, 0), stick.Knob!.AnchoredPosition);
        s.MoveTo(640, 600);   // far above: limited to length 1
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(1f, Controls.GetAxisRaw("Vertical"), 4);
        s.Release();
        Assert.Equal(0f, Controls.GetAxisRaw("Vertical"));
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void An_on_screen_key_is_held_like_the_keyboard()
    {
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            UiFactory.TouchKey("Button_R", c, Vector2.Zero, new Vector2(100, 100), new Vector2(80, 80), Key.R);
        });
        s.MoveTo(100, 100);
        s.Press();
        Assert.True(Controls.GetKeyDown(Key.R));
        // One further frame with the pointer still down separates the press edge, which is over,
        // from the held state, which lasts.
        s.Frame();
        Assert.True(Controls.GetKey(Key.R));
        Assert.False(Controls.GetKeyDown(Key.R));
        s.Release();
        Assert.True(Controls.GetKeyUp(Key.R));
    }

    [Fact]
    public void Dragging_outside_the_interface_looks_around_but_a_press_on_it_does_not()
    {
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            UiFactory.Button("b", c, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), "");
        });
        s.MoveTo(600, 400); s.Press();
        s.MoveTo(630, 390);
        // The drag is 30 pixels right and 10 down, and a pixel counts as 0.1: 3 and -1.
        Assert.Equal(3f, Controls.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Controls.GetAxis("Mouse Y"), 4);
        s.Release();
        s.MoveTo(100, 100); s.Press();
        s.MoveTo(140, 100);
        // These 40 pixels would read as 4 if the press had begun outside the button.
        Assert.Equal(0f, Controls.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_scroll_view_scrolls_long_text_within_its_range_and_clips_it()
    {
        Label text = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            text = UiFactory.ScrollingText("scrollview", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300),
                string.Join("\n", Enumerable.Range(1, 60).Select(i => $"Line {i} of the privacy text.")));
        });
        s.Frame();
        var view = text.GetComponentInParent<ScrollView>()!;
        // The text has 60 lines, and 60 * 24 * 1.2 = 1728; one unit of slack is allowed below
        // that.
        Assert.True(view.ContentHeight > 60 * 24 * 1.2f - 1f);
        Assert.Equal(view.ContentHeight - 300f, view.MaxOffset, 3);
        Assert.Equal(1f, view.NormalizedPosition);

        s.MoveTo(640, 360);
        // The wheel goes back to 0 after a single frame, so one turn of -2 counts once and raises
        // the offset by two steps.
        s.Device.Wheel = -2f; s.Frame(); s.Device.Wheel = 0f;
        Assert.Equal(2 * view.WheelStep, view.ScrollOffset, 3);
        // The setter itself limits the value at both ends, so no frame is needed before reading it
        // back.
        view.ScrollOffset = 1e6f;
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
        view.ScrollOffset = -5f;
        Assert.Equal(0f, view.ScrollOffset);

        var items = s.Ui.GetDrawList();
        var label = items.Items.ToArray().Single(i => i.Kind == UiDrawKind.Label);
        Assert.True(label.HasClip);
        // The 600 x 300 view is centred on (640, 360), so its lower left corner is (640 - 300, 360
        // - 150).
        Assert.Equal(new UiRect(340, 210, 600, 300), label.Clip);
    }

    [Fact]
    public void A_label_whose_text_was_cleared_to_null_draws_as_empty()
    {
        Label text = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            text = UiFactory.ScrollingText("scrollview", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300), "x");
        });
        text.Text = null!;
        s.Frame();
        var label = s.Ui.GetDrawList().Items.ToArray().Single(i => i.Kind == UiDrawKind.Label);
        Assert.Equal("", label.Text);
    }
}

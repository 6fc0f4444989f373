/*
 * Checks which interface element receives the pointer and what follows from that: handler calls,
 * button clicks, button looks and click traces. Tests place rectangles at known pixels, script
 * pointer moves, presses and releases through UiTestScene, and compare recorded events, counters
 * or traces. Since the default scene is 1280 x 720, reference units and screen pixels coincide.
 * Where a TestTraceSink is used, it is created before the scene and so is disposed after it.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Records the pointer events it receives.</summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Events are kept as text in arrival order, so one comparison checks order, targets and
        /// coordinates together.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.NameUnderPointer} {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Delta.X},{e.Delta.Y}");
        /// <summary>
        /// A dash stands for a release with nothing under the pointer.
        /// </summary>
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.NameUnderPointer ?? "-"}");
    }

    static Image Box(string name, Component parent, float x, float y, float w, float h)
    {
        var img = UiFactory.Image(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Color.White);
        // With anchor and pivot both at the lower left, x and y are the box's lower left corner in
        // the parent.
        img.GetComponent<UiTransform>()!.Pivot = Vector2.Zero;
        return img;
    }

    [Fact]
    public void The_later_of_overlapping_targets_gets_the_pointer_unless_it_is_hidden_or_not_a_target()
    {
        Image back = null!, front = null!;
        Canvas overlay = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            back = Box("back", c, 100, 100, 300, 300);
            front = Box("front", c, 200, 200, 300, 300);
            // The overlay is created last but sorted at -1, so sort order and not creation order
            // places it beneath the first canvas.
            overlay = UiFactory.Canvas("Overlay", sortOrder: -1);
            Box("under", overlay, 0, 0, 1280, 720);
        });
        // (250, 250) lies in both boxes, as they overlap from 200 to 400; (150, 150) lies in back
        // alone.
        s.MoveTo(250, 250);
        Assert.Equal("front", s.Ui.NameUnderPointer);
        s.MoveTo(150, 150);
        Assert.Equal("back", s.Ui.NameUnderPointer);
        s.MoveTo(1000, 650);
        Assert.Equal("under", s.Ui.NameUnderPointer); // the canvas sorted below still catches what nothing covers

        s.MoveTo(250, 250);
        front.RaycastTarget = false;
        // The pointer stays at (250, 250) from here on. A frame after each change lets the target
        // be worked out again without any movement.
        s.Frame();
        Assert.Equal("back", s.Ui.NameUnderPointer);
        front.RaycastTarget = true;
        front.GameObject.SetActive(false);
        s.Frame();
        Assert.Equal("back", s.Ui.NameUnderPointer);
        // Disabling the Image component is enough to take it out of routing, although its object
        // stays active.
        back.Enabled = false;
        s.Frame();
        Assert.Equal("under", s.Ui.NameUnderPointer);
        // Front is active again and under the pointer, but the overlay's canvas now sorts above it
        // and wins.
        overlay.SortOrder = 5;
        front.GameObject.SetActive(true);
        s.Frame();
        Assert.Equal("under", s.Ui.NameUnderPointer);
    }

    [Fact]
    public void Down_drag_and_up_go_to_the_handler_above_the_target_the_press_landed_on()
    {
        Recorder rec = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var panel = UiFactory.Stretched("controls", c);
            // The recorder sits on the panel, which has no image of its own, so it hears only of
            // presses that climb from the boxes inside it.
            rec = panel.GameObject.AddComponent<Recorder>();
            Box("Stick", panel, 100, 100, 200, 200);
            Box("Button_X", panel, 900, 100, 100, 100);
        });
        s.MoveTo(150, 150);
        s.Press();
        s.MoveTo(160, 145);
        s.MoveTo(160, 145); // no movement, no drag
        s.MoveTo(950, 150);
        s.Release();
        // Deltas are measured from the previous position: 950 - 160 = 790 and 150 - 145 = 5. The
        // up entry names what lies under the pointer at release, not the box that was pressed.
        Assert.Equal(new[] { "down Stick 150,150", "drag 10,-5", "drag 790,5", "up Button_X" }, rec.Events);
    }

    [Fact]
    public void A_press_outside_every_target_reaches_nobody()
    {
        Recorder rec = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var area = Box("area", c, 0, 0, 100, 100);
            rec = area.GameObject.AddComponent<Recorder>();
        });
        // The area reaches only to (100, 100), so this click meets no target and the input reports
        // the pointer as off the interface.
        s.ClickAt(500, 500);
        Assert.Empty(rec.Events);
        Assert.Null(s.Ui.ObjectUnderPointer);
        Assert.False(s.Input.PointerOverUi);
    }

    [Fact]
    public void A_click_calls_the_handlers_in_order_and_traces_the_button()
    {
        var calls = new List<string>();
        using var sink = new TestTraceSink();
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var b = UiFactory.Button("nextbutton", c, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 80), "Next");
            b.OnClick.Add(() => calls.Add("first"));
            b.OnClick.Add(() => calls.Add("second"));
        });
        s.ClickAt(200, 100);   // on the caption, a child of the button
        Assert.Equal(new[] { "first", "second" }, calls);
        // The trace has one entry per click, not one per handler, and gives the button's path
        // although its caption was hit.
        Assert.Equal(new[] { "Canvas/nextbutton" }, sink.Of("click"));
    }

    [Fact]
    public void A_non_clickable_button_ignores_clicks_and_still_covers_what_lies_behind()
    {
        int front = 0, behind = 0;
        Button button = null!;
        using var sink = new TestTraceSink();
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            // This button encloses the locked one, so a click falling through would be counted in
            // behind.
            UiFactory.Button("behind", c, Vector2.Zero, new Vector2(200, 100), new Vector2(300, 200), "", () => behind++);
            button = UiFactory.Button("locked", c, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 80), "", () => front++);
            button.Interactable = false;
        });
        s.ClickAt(200, 100);
        // Click called from code obeys Interactable as well: it returns false and runs no handler.
        Assert.False(button.Click());
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(0, front);
        Assert.Equal(0, behind);
        Assert.Empty(sink.Of("click"));

        button.Interactable = true;
        s.ClickAt(200, 100);
        Assert.Equal(1, front);
        Assert.Equal(0, behind);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        int clicks = 0;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            UiFactory.Button("b", c, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 80), "", () => clicks++);
        });
        // The release decides: ending at (600, 600) cancels the click.
        s.MoveTo(200, 100); s.Press(); s.MoveTo(600, 600); s.Release();
        Assert.Equal(0, clicks);
        // Leaving in between does no harm if the pointer is back on the button when it is
        // released.
        s.MoveTo(200, 100); s.Press(); s.MoveTo(600, 600); s.MoveTo(210, 100); s.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_button_look_follows_hover_press_and_disable_and_tints_its_image()
    {
        Button b = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            // The image is white, so the colour drawn is the state's tint itself.
            b = UiFactory.Button("b", c, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 80), "", color: Color.White);
            b.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        });
        // Asks for the draw list anew on each call; item 0 is the button's image.
        Color DrawnColour() => s.Ui.GetDrawList()[0].Color;
        s.Frame();
        Assert.Equal(ButtonState.Normal, b.State);
        s.MoveTo(200, 100);
        Assert.Equal(ButtonState.Hovered, b.State);
        s.Press();
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), DrawnColour());
        // The pointer is still held down here, yet the button looks normal once the pointer is off
        // it.
        s.MoveTo(700, 700);
        Assert.Equal(ButtonState.Normal, b.State);
        s.Release();
        b.Interactable = false;
        // No frame runs in between, so State follows Interactable at once.
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, DrawnColour());
    }

    sealed class LevelButton : Behaviour
    {
        /// <summary>
        /// Static, so the copies all report to one list; a test must clear it before use because it
        /// outlives the scene.
        /// </summary>
        public static readonly List<int> Picked = new();
        public int Number;
        public void Pick() => Picked.Add(Number);
    }

    [Fact]
    public void Copies_of_a_button_template_click_their_own_handlers_and_trace_their_own_paths()
    {
        var picked = LevelButton.Picked;
        picked.Clear();
        using var sink = new TestTraceSink();
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var template = UiFactory.Button("Level", c, Vector2.Zero, new Vector2(100, 100), new Vector2(80, 80), "");
            var lb = template.GameObject.AddComponent<LevelButton>();
            // The handler is bound to the template's own component. The copies must have it bound
            // to theirs, or every pick would record the template's Number, which stays 0.
            template.OnClick.Add(lb.Pick);
            for (int i = 1; i <= 3; i++)
            {
                var copy = GameObject.Instantiate(template.GameObject, c.Transform);
                copy.Name = $"Level{i}";
                copy.GetComponent<LevelButton>()!.Number = i;
                // Puts the copies at x = 200, 300 and 400, clear of the template at (100, 100).
                copy.GetComponent<UiTransform>()!.AnchoredPosition = new Vector2(100 + i * 100, 300);
            }
            // Hidden only after copying, so the copies are made from an active object.
            template.GameObject.SetActive(false);
        });
        s.ClickAt(300, 300);
        s.ClickAt(200, 300);
        s.ClickAt(100, 100); // where the hidden template would be
        Assert.Equal(new[] { 2, 1 }, picked);
        Assert.Equal(new[] { "Canvas/Level2", "Canvas/Level1" }, sink.Of("click"));
    }
}

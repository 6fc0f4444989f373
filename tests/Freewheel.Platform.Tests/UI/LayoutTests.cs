/*
 * Checks the arithmetic that turns anchors, pivots, sizes and parent scales, given in reference
 * units, into screen rectangles in pixels, and how filled images reach the draw list. Most tests
 * build a small canvas in the scene callback, some with a chosen screen size, and compare exact
 * rectangles afterwards. A UiRect here is x, y, width, height with y counted upwards from the
 * bottom of the screen. The reference size is 1280 x 720, so a screen of 1920 x 1080 gives 1.5
 * pixels per unit.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// On 2560 x 720 the width ratio is 2 and the height ratio is 1. Match 0 takes the width and 1
    /// the height, while 0.5 gives the geometric mean, sqrt(2 * 1) = 1.41421, not the average 1.5.
    /// </summary>
    [Theory]
    // screen, match → pixels per reference unit (reference 1280 x 720)
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void The_canvas_scales_the_reference_resolution_to_the_screen(int w, int h, float match, float expected)
    {
        Canvas canvas = null!;
        using var s = new UiTestScene(_ => { canvas = UiFactory.Canvas("Canvas"); canvas.MatchWidthOrHeight = match; }, w, h);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Anchors_pivot_size_and_position_give_the_screen_rectangle()
    {
        UiTransform corner = null!, topRight = null!, stretched = null!, child = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            corner = UiFactory.Element("corner", c, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50));
            topRight = UiFactory.Element("topRight", c, Vector2.One, new Vector2(-10, -10), new Vector2(200, 100));
            stretched = UiFactory.Stretched("stretched", c, inset: 40f);
            child = UiFactory.Element("child", stretched, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(60, 60));
        }, 1920, 1080);

        // 1.5 pixels per reference unit.
        Assert.Equal(new UiRect(15, 30, 150, 75), corner.ScreenRect);
        // Here the anchor and the pivot are both the upper right corner: the offset of -10 units
        // is 15 pixels inwards, and the 300 x 150 pixel box extends left and down from there.
        Assert.Equal(new UiRect(1920 - 15 - 300, 1080 - 15 - 150, 300, 150), topRight.ScreenRect);
        Assert.Equal(new UiRect(60, 60, 1800, 960), stretched.ScreenRect);
        // Size is in reference units, unlike ScreenRect: 1280 - 2 * 40 = 1200 and 720 - 2 * 40 =
        // 640.
        Assert.Equal(new Vector2(1200, 640), stretched.Size);
        // The parent's centre is (960, 540). The offset of 30 units lifts the child's centre by 45
        // pixels, and half of its 90 pixel side is taken off again.
        Assert.Equal(new UiRect(960 - 45, 540 + 45 - 45, 90, 90), child.ScreenRect);
    }

    [Fact]
    public void Screen_points_come_back_in_local_units_around_the_pivot()
    {
        UiTransform box = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            box = UiFactory.Element("box", c, new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(200, 100));
        }, 2560, 1440);
        // Pivot at the lower right corner: (1280 − 20, 20) reference units, at 2 pixels each.
        Assert.Equal(Vector2.Zero, box.ScreenToLocal(new Vector2(2520, 40)));
        // Relative to the pivot at (2520, 40), the point is 200 pixels left and 100 up; divided by
        // 2 that is (-100, 50). LocalToScreen must undo this exactly.
        Assert.Equal(new Vector2(-100, 50), box.ScreenToLocal(new Vector2(2320, 140)));
        Assert.Equal(new Vector2(2320, 140), box.LocalToScreen(new Vector2(-100, 50)));
        // The local rectangle is measured from the pivot, so with the pivot at the lower right it
        // runs from x = -200 to 0.
        Assert.Equal(new UiRect(-200, 0, 200, 100), box.Rect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        UiTransform parent = null!, child = null!;
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            parent = UiFactory.Element("parent", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            child = UiFactory.Element("child", parent, Vector2.One, Vector2.Zero, new Vector2(100, 100));
            // Set after the child was added, and the child still follows, both in size and in
            // position.
            parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        });
        // 400 x 200 halves to 200 x 100 around the unchanged centre (640, 360), which puts the
        // upper right corner at (740, 410).
        Assert.Equal(new UiRect(540, 310, 200, 100), parent.ScreenRect);
        // The child's pivot (its own upper right corner) sits on the parent's upper right corner.
        Assert.Equal(new UiRect(740 - 50, 410 - 50, 50, 50), child.ScreenRect);
        var list = s.Ui.GetDrawList();
        Assert.Equal(0, list.Count); // nothing has a graphic
    }

    /// <summary>
    /// NaN needs a rule of its own, since it compares false with both limits and would slip through
    /// a plain clamp; it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_are_clamped_to_0_1(float set, float expected)
    {
        var img = new Image { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, and 1 from the right or top. A quarter of 200 is 50,
    /// so origin 1 starts at 100 + 200 - 50 = 250. With no fill method the amount is ignored.
    /// </summary>
    [Theory]
    // method, origin, amount → filled rectangle of a 200 x 100 image at (100, 100) on a 1280 x 720 screen
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 100, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 100, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 100, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 150, 200, 50)]
    [InlineData(FillMethod.None, 0, 0.1f, 100, 100, 200, 100)]
    public void The_draw_list_carries_the_filled_part(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var img = UiFactory.Image("bar", c, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), Maths.Color.Green);
            img.GetComponent<UiTransform>()!.Pivot = Vector2.Zero;
            img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        });
        var item = s.Ui.GetDrawList()[0];
        // Rect keeps the full image whatever the fill; only FilledRect shrinks.
        Assert.Equal(new UiRect(100, 100, 200, 100), item.Rect);
        Assert.Equal(new UiRect(x, y, w, h), item.FilledRect);
        // Flipping to a top-left origin measures from the rectangle's upper edge: 720 - (100 +
        // 100) = 520.
        Assert.Equal(new UiRect(100, 720 - 200, 200, 100), item.Rect.ToTopLeft(720));
    }
}

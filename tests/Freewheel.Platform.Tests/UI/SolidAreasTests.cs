/*
 * Checks which parts of the screen are reported as painted over by solid panels. Collect reads a
 * draw list and the screen size, replaces whatever it held before, and exposes the result in
 * Areas; Clear empties it. The areas are deliberately smaller than the panels, one pixel in from
 * the edges and clear of rounded corners, so the expected rectangles differ slightly from the
 * boxes. Order counts, as the areas are compared in sequence.
 */
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class SolidAreasTests
{
    const float W = 1280f, H = 720f;

    static UiDrawItem Box(float x, float y, float w, float h, float alpha = 1f, float radius = 0f) => new()
    {
        Kind = UiDrawKind.Image, Rect = new UiRect(x, y, w, h), Color = new Color(1f, 1f, 1f, alpha), CornerRadius = radius,
    };

    static UiRect R(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// With radius 20, the wide band loses 2 * 20 + 2 in height (200 - 42 = 158) and the high band
    /// the same in width (258). Radius 80 on a height of 100 is cut to 50, which leaves the wide
    /// band no height, so only the high one remains. The inset comes before the cut at the screen
    /// edge: the left side lands on 0, not 1.
    /// </summary>
    public static TheoryData<string, UiDrawItem[], UiRect[]> Cases => new()
    {
        { "nothing", [], [] },
        { "a square panel, a pixel in from its edges", [Box(100, 100, 300, 200)], [R(101, 101, 298, 198)] },
        { "a rounded panel: a wide band and a high band, both short of the corners",
            [Box(100, 100, 300, 200, radius: 20f)], [R(101, 121, 298, 158), R(121, 101, 258, 198)] },
        { "a radius larger than half the panel is cut to half, as it is painted",
            [Box(0, 0, 400, 100, radius: 80f)], [R(51, 1, 298, 98)] },
        { "a see-through panel paints over nothing", [Box(100, 100, 300, 200, alpha: 0.9f)], [] },
        { "a piece too small to be worth marking is left out", [Box(10, 10, 30, 30)], [] },
        { "the part off the screen is dropped", [Box(-100, 600, 400, 400)], [R(0, 601, 299, 119)] },
        { "every solid panel counts, in list order", [Box(0, 0, 100, 100), Box(200, 0, 100, 100)], [R(1, 1, 98, 98), R(201, 1, 98, 98)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Solid_panels_mark_what_they_paint_over(string what, UiDrawItem[] items, UiRect[] expected)
    {
        var areas = new UiSolidAreas();
        areas.Collect(items, W, H);
        Assert.True(expected.SequenceEqual(areas.Areas.ToArray()), $"{what}: {string.Join(", ", areas.Areas.ToArray())}");
        // The object can be reused, so clearing has to leave no areas behind.
        areas.Clear();
        Assert.Equal(0, areas.Areas.Length);
    }

    [Fact]
    public void Textures_labels_and_radial_fills_mark_nothing_a_bar_marks_its_filled_part_and_a_clip_cuts_the_area()
    {
        var areas = new UiSolidAreas();
        var textured = Box(0, 0, 400, 400) with { Texture = new Freewheel.Platform.Rendering.Texture2D(2, 2) };
        var label = new UiDrawItem { Kind = UiDrawKind.Label, Rect = R(0, 0, 400, 400), Color = Color.White, Text = "Hi", FontSize = 20f };
        var radial = Box(0, 0, 400, 400) with { FillMethod = FillMethod.Radial360, FillAmount = 1f };
        areas.Collect([textured, label, radial], W, H);
        Assert.Equal(0, areas.Areas.Length);

        var bar = Box(100, 100, 400, 40) with { FillMethod = FillMethod.Horizontal, FillAmount = 0.5f };
        areas.Collect([bar], W, H);
        // Half of 400 is 200, and a pixel off either side leaves 198 x 38.
        Assert.Equal([R(101, 101, 198, 38)], areas.Areas.ToArray());

        // The painter's scissor box is in whole pixels: the area keeps a pixel in from the clip as well.
        var clipped = Box(0, 0, 400, 400) with { HasClip = true, Clip = R(100, 100, 200, 600) };
        areas.Collect([clipped], W, H);
        // Box and clip share x from 100 to 300 and y from 100 to 400; a pixel in gives 198 x 298.
        // The bar collected before is gone.
        Assert.Equal([R(101, 101, 198, 298)], areas.Areas.ToArray());
    }
}

/*
 * Checks the search for the point in a draw list from which opaque rectangles fill the whole
 * screen, so that whatever lies beneath them cannot be seen. FirstShown takes the items in drawing
 * order with the screen size and returns the index where the latest complete cover begins, or -1
 * if there is none. Box makes an opaque, square-cornered image by default, and the cases vary one
 * property at a time to see what spoils a cover.
 */
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class ScreenCoverTests
{
    const float W = 1280f, H = 720f;

    static UiDrawItem Box(float x, float y, float w, float h, float alpha = 1f, float radius = 0f) => new()
    {
        Kind = UiDrawKind.Image, Rect = new UiRect(x, y, w, h), Color = new Color(0.2f, 0.4f, 0.8f, alpha), CornerRadius = radius,
    };

    static UiDrawItem Label() => new() { Kind = UiDrawKind.Label, Rect = new UiRect(0, 0, W, H), Color = Color.White, Text = "Hi", FontSize = 20f };

    /// <summary>Ten bands of a sky, top to bottom, overlapping by a pixel like a menu's backdrop.</summary>
    static IEnumerable<UiDrawItem> Bands(int count = 10) =>
        Enumerable.Range(0, count).Select(i => Box(0f, H - (i + 1) * H / count - 0.5f, W, H / count + 1f));

    /// <summary>
    /// The number is the expected FirstShown. Bands are 72 high plus 1: the top one spans 647.5 to
    /// 720.5 and the next 575.5 to 648.5, so they leave no gap. A cover made of several pieces is
    /// reported by its first piece, hence 1 and not 10. In the gap case the lower band ends at 357
    /// and the upper starts at 360.
    /// </summary>
    public static TheoryData<string, UiDrawItem[], int> Cases => new()
    {
        { "nothing", [], -1 },
        { "one opaque full-screen panel hides what came before", [Box(10, 10, 50, 50), Box(0, 0, W, H), Label()], 1 },
        { "bands of a backdrop together hide what came before", [Box(10, 10, 50, 50), .. Bands(), Box(100, 100, 30, 30)], 1 },
        { "the latest cover counts", [Box(0, 0, W, H), Label(), Box(0, 0, W, H)], 2 },
        { "columns side by side", [Box(5, 5, 5, 5), Box(0, 0, W / 2 + 0.2f, H), Box(W / 2, 0, W / 2, H)], 1 },
        { "a see-through panel hides nothing", [Box(10, 10, 50, 50), Box(0, 0, W, H, alpha: 0.6f)], -1 },
        { "rounded corners let the view show", [Box(10, 10, 50, 50), Box(0, 0, W, H, radius: 24f)], -1 },
        { "a gap between bands lets the view show", [Box(0, 0, W, H / 2 - 3f), Box(0, H / 2, W, H / 2)], -1 },
        { "a band short of the screen's width hides nothing", [Box(0, 0, W - 40f, H / 2), Box(0, H / 2, W, H / 2)], -1 },
        { "a label covers nothing", [Label()], -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_interface_hides_what_lies_under_opaque_rectangles_that_fill_the_screen(string what, UiDrawItem[] items, int firstShown)
    {
        var cover = new UiScreenCover();
        // The case's description is passed as the message, so a failure says which layout broke.
        Assert.True(firstShown == cover.FirstShown(items, W, H), what);
        // The same finder, used again, does not remember the last list.
        Assert.Equal(-1, cover.FirstShown([Box(0, 0, 10, 10)], W, H));
    }

    [Fact]
    public void Textured_clipped_and_partly_filled_images_do_not_count_as_cover()
    {
        var cover = new UiScreenCover();
        var textured = Box(0, 0, W, H) with { Texture = new Freewheel.Platform.Rendering.Texture2D(2, 2) };
        var clipped = Box(0, 0, W, H) with { HasClip = true, Clip = new UiRect(0, 0, W, H) };
        var half = Box(0, 0, W, H) with { FillMethod = FillMethod.Horizontal, FillAmount = 0.5f };
        var radial = Box(0, 0, W, H) with { FillMethod = FillMethod.Radial360, FillAmount = 1f };
        // The clip equals the whole screen and the radial fill is complete, yet neither counts:
        // the mere presence of a clip or radial method rules an item out.
        foreach (var item in new[] { textured, clipped, half, radial })
            Assert.Equal(-1, cover.FirstShown([item], W, H));
        // A straight fill at amount 1 paints the full rectangle, so it counts like a plain panel.
        var full = Box(0, 0, W, H) with { FillMethod = FillMethod.Vertical, FillAmount = 1f };
        Assert.Equal(0, cover.FirstShown([full], W, H));
    }
}

/*
 * Checks that the interface layer reports the size of each label in screen pixels, with labels of
 * hidden elements and of a switched-off canvas listed after the shown ones. The scene is built at
 * 1920 by 1080, so the pixel sizes differ from the sizes the labels were given.
 */
using System.Numerics;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class TextSizesTests
{
    [Fact]
    public void Every_label_size_is_given_in_screen_pixels_the_shown_ones_before_the_hidden_ones()
    {
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            var hidden = UiFactory.Element("Panel", c, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
            UiFactory.Label("Title", hidden, Vector2.Zero, Vector2.Zero, new Vector2(100, 40), "Your privacy", 46f, bold: true);
            hidden.GameObject.SetActive(false);
            UiFactory.Label("Loading", c, Vector2.Zero, Vector2.Zero, new Vector2(100, 40), "Loading…", 30f, bold: true);
            UiFactory.Label("Body", c, Vector2.Zero, Vector2.Zero, new Vector2(100, 40), "Please read", 24f);
            var off = UiFactory.Canvas("Switched off");   // a whole canvas shown later
            UiFactory.Label("Later", off, Vector2.Zero, Vector2.Zero, new Vector2(100, 40), "Later", 20f);
            off.GameObject.SetActive(false);
        }, 1920, 1080);   // one and a half pixels per reference unit

        var sizes = new List<(float, bool)>();
        s.Ui.CollectTextSizes(sizes);

        // Each size is multiplied by 1.5: the shown 30 and 24 become 45 and 36, and the hidden 46
        // and 20 become 69 and 30. The title was built first, yet it comes third because its panel
        // is inactive.
        Assert.Equal([(45f, true), (36f, false), (69f, true), (30f, false)], sizes);
    }
}

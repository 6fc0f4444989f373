using System.Numerics;
using Freewheel.Game.Ads;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes.Kit;

/// <summary>
/// Building blocks of the menu screens in one clean, bright style: a sky backdrop with hills, white
/// cards, rounded buttons in a few accent colours, dark text. Positions are in reference units of a
/// 1280×720 canvas; anchors keep elements at their edge at any window size.
/// </summary>
internal static partial class MenuKit
{
    public static readonly Color SkyTop = Color.FromHex("#3FA9F5");
    public static readonly Color SkyBottom = Color.FromHex("#CDEBFF");
    public static readonly Color HillFar = Color.FromHex("#8ED081");
    public static readonly Color HillNear = Color.FromHex("#5DB65A");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardSoft = Color.FromHex("#F2F6FB");
    public static readonly Color Ink = Color.FromHex("#1E2A3A");
    public static readonly Color Muted = Color.FromHex("#6B7A90");
    public static readonly Color Accent = Color.FromHex("#FF8A3D");
    public static readonly Color Blue = Color.FromHex("#2F80ED");
    public static readonly Color Green = Color.FromHex("#27AE60");
    public static readonly Color Red = Color.FromHex("#EB5757");
    public static readonly Color Purple = Color.FromHex("#9B51E0");
    public static readonly Color Brown = Color.FromHex("#B86B2B");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Shade = new(0.06f, 0.1f, 0.18f, 0.55f);

    // Anchors: (0,0) lower left … (1,1) upper right.
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas at the scene root; later sort orders draw on top.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0) => UiFactory.Canvas(name, sortOrder: sortOrder).GameObject;

    /// <summary>
    /// An element filling its parent, shown and hidden as a whole. It carries a clear panel so that the
    /// trace reports it being shown or hidden; the pointer passes through it.
    /// </summary>
    public static GameObject Group(Transform parent, string name, bool active = true)
    {
        var p = UiFactory.FullPanel(name, parent, Color.Clear);
        p.RaycastTarget = false;
        p.GameObject.SetActive(active);
        return p.GameObject;
    }

    /// <summary>An empty element of a fixed size at an anchor.</summary>
    public static GameObject Area(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        return go;
    }

    /// <summary>A full-screen panel of one colour.</summary>
    public static GameObject Screen(Transform parent, string name, Color colour, bool active = true)
    {
        var go = UiFactory.FullPanel(name, parent, colour).GameObject;
        go.SetActive(active);
        return go;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float radius = 0f) =>
        UiFactory.Box(name, parent, anchor, position, size, colour, radius);

    /// <summary>A white card with a soft outline: the body of every dialog.</summary>
    public static GameObject CardPanel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiTransform>().PlaceCentred(Center, position, size);
        var p = go.AddComponent<Panel>();
        p.Color = Card;
        p.CornerRadius = 28f;
        p.OutlineColor = new Color(0f, 0f, 0f, 0.08f);
        p.OutlineWidth = 2f;
        return go;
    }

    public static Label Text(Transform parent, string name, string text, float fontSize, Color colour,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false) =>
        UiFactory.CentredLabel(name, parent, text, fontSize, colour, anchor, position, size, align, bold);

    /// <summary>A rounded button with a caption; its object is named after the operation it calls.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color colour, Action onClick, float fontSize = 30f, Color? captionColour = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = MathF.Min(size.Y * 0.5f, 24f);
        var b = go.AddComponent<Button>();
        b.OnClick.Add(onClick);
        if (caption.Length > 0)
            Text(go.Transform, "Caption", caption, fontSize, captionColour ?? Color.White, Center, Vector2.Zero, size, bold: true);
        return b;
    }

    /// <summary>A round icon button (close crosses, sound, stars).</summary>
    public static Button RoundButton(Transform parent, string name, string glyph, Vector2 anchor, Vector2 position, float diameter,
        Color colour, Action onClick, Color? glyphColour = null)
    {
        var b = Button(parent, name, "", anchor, position, new Vector2(diameter), colour, onClick);
        b.GetComponent<Image>()!.CornerRadius = diameter * 0.5f;
        Text(b.Transform, "Glyph", glyph, diameter * 0.5f, glyphColour ?? Color.White, Center, Vector2.Zero, new Vector2(diameter), bold: true);
        return b;
    }

    /// <summary>A horizontal progress bar; returns the fill image (fill amount 0..1).</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float startFill = 0f)
    {
        var back = Box(parent, name, anchor, position, size, new Color(1f, 1f, 1f, 0.55f), size.Y * 0.5f);
        var f = new GameObject("Fill", back.Transform);
        f.AddComponent<UiTransform>().Stretch(4f);
        var img = f.AddComponent<Image>();
        img.Color = fill;
        img.CornerRadius = size.Y * 0.5f - 4f;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = startFill;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The coin balance pill: a gold coin and the balance label.</summary>
    public static Label CoinPill(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var pill = Box(parent, name, anchor, position, new Vector2(230f, 64f), new Color(0f, 0f, 0f, 0.28f), 32f);
        Box(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(46f, 46f), Gold, 23f);
        Text(pill.Transform, "CoinMark", "$", 28f, Brown, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(46f, 46f), bold: true);
        return Text(pill.Transform, "Score", "  0", 32f, Color.White, new Vector2(0f, 0.5f), new Vector2(145f, 0f), new Vector2(160f, 60f),
            TextAlignment.MiddleLeft, bold: true);
    }

    /// <summary>The sky with a sun, clouds and two rows of rolling hills, behind everything.</summary>
    public static GameObject Backdrop(Transform parent)
    {
        var root = Group(parent, "Backdrop");
        const int bands = 10;
        for (int i = 0; i < bands; i++)
        {
            // Bands of sky from the top down fake a soft gradient.
            var band = new GameObject("Sky" + i, root.Transform);
            var t = band.AddComponent<UiTransform>();
            t.AnchorMin = new Vector2(0f, 1f - (i + 1) / (float)bands);
            t.AnchorMax = new Vector2(1f, 1f - i / (float)bands);
            t.SizeDelta = new Vector2(0f, 1f);
            var img = band.AddComponent<Image>();
            img.Color = Color.Lerp(SkyTop, SkyBottom, i / (float)(bands - 1));
            img.RaycastTarget = false;
        }
        // The sky's shapes keep to the sides, clear of the centred titles and of the corner buttons, at any
        // window (the canvas is always at least 1280 wide and 720 high in its own units).
        Box(root.Transform, "Sun", TopRight, new Vector2(-190f, -185f), new Vector2(150f, 150f), Color.FromHex("#FFE27A"), 75f);
        Cloud(root.Transform, "Cloud1", TopLeft, new Vector2(180f, -150f), 0.9f);
        Cloud(root.Transform, "Cloud2", TopLeft, new Vector2(200f, -300f), 0.6f);
        Cloud(root.Transform, "Cloud3", TopRight, new Vector2(-190f, -330f), 0.8f);
        Hill(root.Transform, "HillFar1", 0.08f, 300f, HillFar);
        Hill(root.Transform, "HillFar2", 0.42f, 250f, HillFar);
        Hill(root.Transform, "HillFar3", 0.78f, 330f, HillFar);
        Hill(root.Transform, "HillNear1", -0.02f, 200f, HillNear);
        Hill(root.Transform, "HillNear2", 0.3f, 170f, HillNear);
        Hill(root.Transform, "HillNear3", 0.62f, 210f, HillNear);
        Hill(root.Transform, "HillNear4", 1.0f, 190f, HillNear);
        var ground = new GameObject("Ground", root.Transform);
        var gt = ground.AddComponent<UiTransform>();
        gt.AnchorMin = Vector2.Zero;
        gt.AnchorMax = new Vector2(1f, 0f);
        gt.Pivot = new Vector2(0.5f, 0f);
        gt.SizeDelta = new Vector2(0f, 60f);
        var g = ground.AddComponent<Image>();
        g.Color = Color.FromHex("#4CA64A");
        g.RaycastTarget = false;
        Box(ground.Transform, "Trail", Bottom, new Vector2(0f, 18f), new Vector2(4000f, 14f), Color.FromHex("#E2C48A"), 7f);
        return root;
    }

    static void Cloud(Transform parent, string name, Vector2 anchor, Vector2 position, float scale)
    {
        var white = new Color(1f, 1f, 1f, 0.92f);
        var c = Area(parent, name, anchor, position, new Vector2(240f, 90f) * scale);
        Box(c.Transform, "A", Center, new Vector2(0f, -12f) * scale, new Vector2(240f, 60f) * scale, white, 30f * scale);
        Box(c.Transform, "B", Center, new Vector2(-40f, 12f) * scale, new Vector2(100f, 90f) * scale, white, 45f * scale);
        Box(c.Transform, "C", Center, new Vector2(40f, 4f) * scale, new Vector2(120f, 80f) * scale, white, 40f * scale);
    }

    /// <summary>A dome of the given height rising from the bottom edge (a circle half below the screen).</summary>
    static void Hill(Transform parent, string name, float centreX, float height, Color colour)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<UiTransform>();
        t.AnchorMin = t.AnchorMax = new Vector2(centreX, 0f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = new Vector2(0f, 40f);
        t.SizeDelta = new Vector2(height * 2f, height * 2f);
        var img = go.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = height;
        img.RaycastTarget = false;
    }

    /// <summary>
    /// A full-screen loading overlay with a title, a line and a bar. With <paramref name="seconds"/> the bar fills
    /// once over that wait, ending as the next screen arrives; without, the caller drives it (a load's progress).
    /// </summary>
    public static GameObject LoadingScreen(Transform parent, string name, string title, string line, float seconds = 0f, bool mediumRectangle = false)
    {
        var screen = Screen(parent, name, Color.FromHex("#1E2A3AFA"), active: false);
        screen.Modal(escapeCloses: false);
        // With a medium-rectangle banner under it, the text and bar move up to leave the banner the lower part.
        float up = mediumRectangle ? 110f : 0f;
        Text(screen.Transform, "Title", title, 64f, Color.White, Center, new Vector2(0f, 60f + up), new Vector2(1000f, 90f), bold: true);
        Text(screen.Transform, "Line", line, 28f, SkyBottom, Center, new Vector2(0f, -10f + up), new Vector2(1000f, 50f));
        var fill = Bar(screen.Transform, "LoadingBar", Center, new Vector2(0f, -90f + up), new Vector2(520f, 26f), Accent, 0f);
        if (mediumRectangle) screen.AddComponent<BannerAdPlace>().banner = MediumRectangle();
        if (seconds > 0f)
        {
            var timed = screen.AddComponent<FillOverTime>();
            timed.Target = fill;
            timed.Seconds = seconds;
        }
        return screen;
    }

    /// <summary>The medium-rectangle banner's object, asleep until the panel that carries its place opens.</summary>
    static BannerAd MediumRectangle()
    {
        var go = new GameObject("MediumRectangleBanner");
        go.SetActive(false);
        var banner = go.AddComponent<BannerAd>();
        banner.bannerPos = BannerPosition.Bottom;
        return banner;
    }

    /// <summary>
    /// Makes a full-screen element a dialog: it takes the pointer from what lies under it, holds the ride
    /// still, and Escape presses <paramref name="back"/> (or hides it) when it is the top-most one.
    /// </summary>
    public static ModalPanel Modal(this GameObject screen, Button? back = null, bool escapeCloses = true, bool waitsTurn = false)
    {
        var m = screen.GetComponent<ModalPanel>() ?? screen.AddComponent<ModalPanel>();
        m.BackButton = back;
        m.EscapeCloses = escapeCloses;
        m.WaitsTurn = waitsTurn;
        return m;
    }

    /// <summary>The dialog's back button: Escape presses it.</summary>
    public static Button Backs(this Button button, GameObject screen)
    {
        (screen.GetComponent<ModalPanel>() ?? screen.Modal()).BackButton = button;
        return button;
    }

    /// <summary>A dimmed full-screen dialog with a white card, a title and a line of text; returns the card.</summary>
    public static GameObject Dialog(Transform parent, string name, string title, string line, Vector2 size, out GameObject screen, bool active = false)
    {
        screen = Screen(parent, name, Shade, active);
        screen.Modal();
        var card = CardPanel(screen.Transform, name + "Card", size);
        Text(card.Transform, "Title", title, 44f, Ink, Top, new Vector2(0f, -56f), new Vector2(size.X - 60f, 64f), bold: true);
        if (line.Length > 0)
            Text(card.Transform, "Line", line, 27f, Muted, Top, new Vector2(0f, -126f), new Vector2(size.X - 80f, 70f));
        return card;
    }

    /// <summary>Adds handlers after the first one of a button's click list (a click sound, a panel switch).</summary>
    public static Button Then(this Button button, Action handler)
    {
        button.OnClick.Add(handler);
        return button;
    }
}

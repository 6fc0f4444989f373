/*
 * Builds interface objects in code: a method creates a GameObject, lays out its UiTransform, adds
 * the components that draw or react, and returns the one a caller is likely to configure. Element
 * and Stretched are the shared layout steps, while Box and CentredLabel place themselves by their
 * centre instead. A parent can be any Component, so a returned panel or image can be passed
 * straight back in as the parent of further elements. Siblings and children draw in hierarchy
 * order, so what is created later under the same parent lies on top. No created object is
 * remembered here.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>
/// Builds common interface objects for scene builders. Positions and sizes are reference units;
/// an anchor of (0,0) is the parent's lower left corner, (1,1) its upper right.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A root canvas covering the screen.</summary>
    public static Canvas Canvas(string name, float referenceWidth = 1280f, float referenceHeight = 720f, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UiTransform>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.ReferenceWidth = referenceWidth; c.ReferenceHeight = referenceHeight; c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An object with a rectangle under <paramref name="parent"/>.</summary>
    public static UiTransform Element(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<UiTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>An object that fills its parent (less an inset on every side).</summary>
    public static UiTransform Stretched(string name, Component parent, float inset = 0f)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<UiTransform>();
        rt.Stretch(inset);
        return rt;
    }

    public static Panel Panel(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        // Without a colour the panel keeps the dark translucent one from its constructor, along
        // with its corner radius of 16.
        var p = Element(name, parent, anchor, position, size).GameObject.AddComponent<Panel>();
        if (color is { } c) p.Color = c;
        return p;
    }

    /// <summary>A panel over the whole parent (a full-screen page or a dimmed backdrop).</summary>
    public static Panel FullPanel(string name, Component parent, Color? color = null)
    {
        var p = Stretched(name, parent).GameObject.AddComponent<Panel>();
        // Undoes the constructor's radius of 16, which would leave the parent's corners uncovered.
        // RaycastTarget stays on, so the page also catches the pointer over its whole area.
        p.CornerRadius = 0f;
        if (color is { } c) p.Color = c;
        return p;
    }

    /// <summary>A coloured image placed by its centre that lets the pointer through (cards, bars, badges).</summary>
    public static Image Box(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        // Graphics catch the pointer by default; left on, a box drawn over a button would take its
        // presses.
        img.RaycastTarget = false;
        return img;
    }

    public static Image Image(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        // Unlike Box, this goes through Element's placement and leaves RaycastTarget on, so the
        // image catches the pointer.
        var img = Element(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A horizontal progress bar: a background and a filled child image (returned).</summary>
    public static Image ProgressBar(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color back, Color fill)
    {
        var bg = Image(name, parent, anchor, position, size, back);
        // Half the height rounds the ends fully: a bar 20 high gets a radius of 10. The fill below
        // uses the same radius so that both outlines match.
        bg.CornerRadius = size.Y * 0.5f;
        var bar = Stretched(name + "Fill", bg, 0f).GameObject.AddComponent<Image>();
        bar.Color = fill;
        bar.CornerRadius = size.Y * 0.5f;
        // FillAmount cuts nothing while the method is None. FillOrigin stays 0, so the bar grows
        // from the left: 200 wide at 0.25 shows the leftmost 50.
        bar.FillMethod = FillMethod.Horizontal;
        // A new Image starts at 1, which would show a full bar until the first update.
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A label placed by its centre (see <see cref="UiTransform.PlaceCentred"/>).</summary>
    public static Label CentredLabel(string name, Component parent, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = alignment;
        l.Bold = bold;
        return l;
    }

    public static Label Label(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 28f, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, bool bold = false)
    {
        var l = Element(name, parent, anchor, position, size).GameObject.AddComponent<Label>();
        l.Text = text; l.FontSize = fontSize; l.Alignment = alignment; l.Bold = bold;
        if (color is { } c) l.Color = c;
        return l;
    }

    /// <summary>A button with a rounded background and a centred caption (the caption is its child "Text").</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action? onClick = null, Color? color = null, float fontSize = 28f)
    {
        var rt = Element(name, parent, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color ?? new Color(0.2f, 0.55f, 0.95f, 1f);
        // Radius is 30% of the height, capped at 18: a height of 40 gives 12, and from 60 upwards
        // it stays 18.
        img.CornerRadius = MathF.Min(size.Y * 0.3f, 18f);
        var b = rt.GameObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.Add(onClick);
        // An empty caption creates no "Text" child, so code that looks it up must allow for its
        // absence. The label ignores the pointer by its constructor, leaving presses to the image
        // behind it.
        if (caption.Length > 0)
        {
            var l = Stretched("Text", rt, 4f).GameObject.AddComponent<Label>();
            l.Text = caption; l.FontSize = fontSize; l.Bold = true;
        }
        return b;
    }

    /// <summary>A scroll view showing long text: the viewport clips, the content holds the label (returned).</summary>
    public static Label ScrollingText(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 24f, Color? background = null)
    {
        var rt = Element(name, parent, anchor, position, size);
        // This image is what the pointer lands on for dragging, since the label inside does not
        // catch it.
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = background ?? new Color(1f, 1f, 1f, 0.95f);
        bg.CornerRadius = 12f;
        var view = rt.GameObject.AddComponent<ScrollView>();
        var content = new GameObject("Content", rt.Transform).AddComponent<UiTransform>();
        // Both anchors lie on the viewport's top edge, so the width follows the viewport while the
        // height comes from SizeDelta.Y alone. The pivot at the top keeps the first line in place
        // when ScrollView changes that height.
        content.AnchorMin = new Vector2(0f, 1f); content.AnchorMax = new Vector2(1f, 1f); content.Pivot = new Vector2(0.5f, 1f);
        // Leaves 16 units free on each side: a viewport 400 wide gives text 368 wide. The height
        // is only a start; ScrollView.Refresh replaces it with the measured text plus padding, but
        // never less than the viewport.
        content.SizeDelta = new Vector2(-32f, size.Y); content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        // The label must sit on the content object itself, because Refresh looks for it there to
        // fit the height.
        var label = content.GameObject.AddComponent<Label>();
        // Refresh measures the text wrapped at the content's width, so Wrap has to stay on for the
        // fitted height to match what is drawn.
        label.Text = text; label.FontSize = fontSize; label.Alignment = TextAlignment.UpperLeft; label.Wrap = true;
        label.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
        return label;
    }

    /// <summary>An on-screen stick driving two axes; its knob is the first child.</summary>
    public static Joystick Joystick(string name, Component parent, Vector2 anchor, Vector2 position, float diameter,
        string horizontalAxis = Input.VirtualAxis.Horizontal, string verticalAxis = Input.VirtualAxis.Vertical)
    {
        var rt = Element(name, parent, anchor, position, new Vector2(diameter));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = new Color(1f, 1f, 1f, 0.25f);
        bg.CornerRadius = diameter * 0.5f;
        // Joystick writes the knob's AnchoredPosition as an offset that is zero at rest, hence the
        // centre anchor. A diameter of 200 gives a knob of 84 whose offset reaches 100 at full
        // deflection.
        var knob = Element("Knob", rt, Center, Vector2.Zero, new Vector2(diameter * 0.42f));
        var k = knob.GameObject.AddComponent<Image>();
        k.Color = new Color(1f, 1f, 1f, 0.7f);
        k.CornerRadius = diameter * 0.21f;
        k.RaycastTarget = false;
        var j = rt.GameObject.AddComponent<Joystick>();
        j.Knob = knob; j.HorizontalAxis = horizontalAxis; j.VerticalAxis = verticalAxis;
        return j;
    }

    /// <summary>An on-screen button that holds a key while pressed.</summary>
    public static TouchButton TouchKey(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size,
        Input.Key key, string caption = "")
    {
        var rt = Element(name, parent, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(1f, 1f, 1f, 0.3f);
        // Half the shorter side gives a circle for equal sides and a pill otherwise: 120 x 80 gets
        // a radius of 40.
        img.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        var t = rt.GameObject.AddComponent<TouchButton>();
        // Axis stays empty, so the button drives only this key unless the caller sets an axis on
        // the result.
        t.Key = key;
        if (caption.Length > 0)
        {
            var l = Stretched("Text", rt).GameObject.AddComponent<Label>();
            l.Text = caption; l.Bold = true;
        }
        return t;
    }
}

using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of the
/// parent, min and max), a pivot (fraction of its own rectangle), a size delta added to the anchored
/// span, and the pivot's offset from the anchors. Units are the canvas's reference units; the canvas
/// scales them to screen pixels. The object's local scale (x, y) scales the rectangle about its pivot.
/// </summary>
public sealed class UiTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the span between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Position of the pivot relative to the anchor point.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The rectangle relative to the pivot, in reference units (x from −pivot.x × width).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in reference units. Setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get => ParentSpace().Size * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentSpace().Size * (AnchorMax - AnchorMin);
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Fills the parent: anchors 0..1, no size delta, centred.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset); AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (0,0 lower left … 1,1 upper right), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position; SizeDelta = size;
    }

    /// <summary>
    /// Anchors at one point of the parent and places the element by its centre: <paramref name="position"/> is the
    /// centre's offset from the anchor point, so an element anchored at the top with a negative y hangs below the top edge.
    /// </summary>
    public void PlaceCentred(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = position; SizeDelta = size;
    }

    // ---- screen space ----

    /// <summary>The rectangle on the screen, in pixels (y up), as laid out now.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var m = InnerSpace(out var rect);
            // The inner mapping already holds this element's scale about its pivot.
            return m.Apply(rect);
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in this rectangle's local space: reference units relative to the pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var m = InnerSpace(out var rect);
        var pivot = rect.Min + rect.Size * Pivot;
        return m.Inverse(screenPoint) - pivot;
    }

    /// <summary>A local point (relative to the pivot) on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var m = InnerSpace(out var rect);
        var pivot = rect.Min + rect.Size * Pivot;
        return m.Apply(pivot + local);
    }

    internal Vector2 Scale2 => new(Transform.LocalScale.X, Transform.LocalScale.Y);

    /// <summary>This element's rectangle inside a parent rectangle (both in the parent's space).</summary>
    internal UiRect LayoutIn(UiRect parent)
    {
        var a0 = parent.Min + parent.Size * AnchorMin;
        var a1 = parent.Min + parent.Size * AnchorMax;
        var size = (a1 - a0) + SizeDelta;
        var pivot = a0 + (a1 - a0) * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    internal Vector2 PivotIn(UiRect parent)
    {
        var a0 = parent.Min + parent.Size * AnchorMin;
        var a1 = parent.Min + parent.Size * AnchorMax;
        return a0 + (a1 - a0) * Pivot + AnchoredPosition;
    }

    /// <summary>The parent's inner space: its own rectangle in its parent's coordinates (scale not applied).</summary>
    UiRect ParentSpace()
    {
        MappingOfParentSpace(out var r);
        return r;
    }

    /// <summary>How this element's inner space maps to the screen, and its rectangle in that space.
    /// A root canvas covers the whole screen. Walks up to the canvas; no allocation.</summary>
    internal ScreenMapping InnerSpace(out UiRect rect)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            float k = canvas.ScaleFactor;
            var screen = UiSystem.ScreenSizeNow();
            rect = new UiRect(0f, 0f, screen.X / k, screen.Y / k);
            return new ScreenMapping(Vector2.Zero, new Vector2(k));
        }
        var m = MappingOfParentSpace(out var parentRect);
        rect = LayoutIn(parentRect);
        return m.Then(PivotIn(parentRect), Scale2);
    }

    /// <summary>How points of the parent's space map to the screen, and the parent's rectangle in that space.</summary>
    internal ScreenMapping MappingOfParentSpace(out UiRect parentRect)
    {
        UiTransform? parent = null;
        for (var t = Transform.Parent; t != null && parent == null; t = t.Parent)
            parent = t.GameObject.GetComponent<UiTransform>();
        if (parent == null)
        {
            // No element above: the screen, in the units of the canvas above (if any).
            float k = GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;
            var screen = UiSystem.ScreenSizeNow();
            parentRect = new UiRect(0f, 0f, screen.X / k, screen.Y / k);
            return new ScreenMapping(Vector2.Zero, new Vector2(k));
        }
        return parent.InnerSpace(out parentRect);
    }
}
/// <summary>screen = Offset + Scale × point, per component.</summary>
internal readonly record struct ScreenMapping(Vector2 Offset, Vector2 Scale)
{
    public Vector2 Apply(Vector2 p) => Offset + Scale * p;
    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min); var b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
    public Vector2 Inverse(Vector2 s) => new(Scale.X == 0f ? 0f : (s.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (s.Y - Offset.Y) / Scale.Y);

    /// <summary>The mapping of an element's inner space: its scale applied about its pivot, then this mapping.</summary>
    public ScreenMapping Then(Vector2 pivot, Vector2 scale) => new(Offset + Scale * (pivot - pivot * scale), Scale * scale);
}

using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

public enum UiDrawKind { Image, Label }

/// <summary>
/// One thing to draw, already laid out: rectangles are screen pixels with the origin at the bottom
/// left and y up (use <see cref="UiRect.ToTopLeft"/> for a top-left drawing library); sizes are pixels.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    // Fully transparent items stay in the list (they can still catch the pointer); a renderer may skip them.
    /// <summary>The object it belongs to (for diagnostics; do not change it while drawing).</summary>
    public GameObject Source;
    public UiRect Rect;
    /// <summary>Only the part inside this rectangle shows (scroll views), when <see cref="HasClip"/>.</summary>
    public UiRect Clip;
    public bool HasClip;
    /// <summary>Final colour: the element's colour times its button's current tint.</summary>
    public Color Color;
    public bool RaycastTarget;

    // Images
    public object? Texture;
    public FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;
    public float CornerRadius;
    public Color OutlineColor;
    public float OutlineWidth;
    public bool PreserveAspect;

    // Labels
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
    public bool Bold;
    public float LineSpacing;

    /// <summary>The visible part of a horizontally or vertically filled image (the whole rectangle otherwise).</summary>
    public readonly UiRect FilledRect
    {
        get
        {
            float f = FillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == 1
                    ? new UiRect(Rect.XMax - Rect.Width * f, Rect.Y, Rect.Width * f, Rect.Height)
                    : new UiRect(Rect.X, Rect.Y, Rect.Width * f, Rect.Height),
                FillMethod.Vertical => FillOrigin == 1
                    ? new UiRect(Rect.X, Rect.YMax - Rect.Height * f, Rect.Width, Rect.Height * f)
                    : new UiRect(Rect.X, Rect.Y, Rect.Width, Rect.Height * f),
                _ => Rect,
            };
        }
    }

    /// <summary>For a radial fill: the start angle in degrees (0 = right, counter-clockwise positive, y up)
    /// and the signed sweep (negative runs clockwise).</summary>
    public readonly (float StartDegrees, float SweepDegrees) RadialSweep
    {
        get
        {
            float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
            float sweep = 360f * FillAmount;
            return (start, FillClockwise ? -sweep : sweep);
        }
    }
}

/// <summary>
/// The visible interface in draw order (canvases by sort order; within one, hierarchy order, parents
/// first, so later items lie on top). Rebuilt by <see cref="UiSystem.GetDrawList"/>; read it, do not keep items.
/// </summary>
public sealed class UiDrawList
{
    UiDrawItem[] _items = new UiDrawItem[128];
    int _count;

    public int Count => _count;
    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, _count);
    public ref readonly UiDrawItem this[int index] => ref _items[index];
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    internal void Clear() => _count = 0;

    internal ref UiDrawItem Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        ref var item = ref _items[_count++];
        item = default;
        return ref item;
    }
}

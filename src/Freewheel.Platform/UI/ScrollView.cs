using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// A window onto content taller than itself (long text): its own rectangle is the viewport and clips
/// what it shows; <see cref="Content"/> is anchored at the top and moved up by <see cref="ScrollOffset"/>.
/// The wheel and pointer drags over it scroll.
/// </summary>
public sealed class ScrollView : Component, IDragHandler
{
    float _offset;
    [NonSerialized] string? _measuredText;
    [NonSerialized] float _measuredWidth = -1f, _measuredSize;
    [NonSerialized] float _measuredHeight;

    /// <summary>The content rectangle (a child of this object).</summary>
    public UiTransform? Content;
    /// <summary>Reference units scrolled per wheel notch.</summary>
    public float WheelStep = 60f;
    /// <summary>Size the content to the text of a label on it.</summary>
    public bool FitContentToText = true;
    /// <summary>Space below the text when fitting, in reference units.</summary>
    public float TextPadding = 16f;

    public UiTransform? Viewport => GetComponent<UiTransform>();

    public float ViewportHeight => Viewport?.Height ?? 0f;
    public float ContentHeight => Content?.Height ?? 0f;
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled up, 0 (top shown) .. <see cref="MaxOffset"/>.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxOffset);
            if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _offset);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - _offset / MaxOffset;
        set => ScrollOffset = (1f - Maths.Mathx.Clamp01(value)) * MaxOffset;
    }

    /// <summary>Scrolls by a number of wheel notches (positive scrolls towards the top).</summary>
    public void ScrollBy(float notches) => ScrollOffset = _offset - notches * WheelStep;

    public void OnDrag(PointerEvent e)
    {
        var vp = Viewport;
        if (vp == null) return;
        // Pixels to reference units: the rectangle's screen height over its own height.
        float k = vp.Height > 0f ? vp.ScreenRect.Height / vp.Height : 1f;
        if (k > 0f) ScrollOffset = _offset + e.Delta.Y / k;
    }

    /// <summary>Keeps the content fitted to its text and the offset in range; called by the interface each frame.</summary>
    internal void Refresh(ITextMeasurer measurer)
    {
        if (Content == null) return;
        if (FitContentToText)
        {
            var label = Content.GetComponent<Label>();
            if (label != null)
            {
                float width = Content.Width;
                if (!ReferenceEquals(label.Text, _measuredText) || width != _measuredWidth || label.FontSize != _measuredSize)
                {
                    _measuredText = label.Text; _measuredWidth = width; _measuredSize = label.FontSize;
                    _measuredHeight = measurer.Measure(label.Text ?? "", label.FontSize, label.Bold, label.LineSpacing, width).Y + TextPadding;
                }
                float h = MathF.Max(_measuredHeight, ViewportHeight);
                var sd = Content.SizeDelta;
                float span = Content.Height - sd.Y;
                if (MathF.Abs(Content.Height - h) > 0.01f) Content.SizeDelta = new Vector2(sd.X, h - span);
            }
        }
        if (_offset > MaxOffset || (Content.AnchoredPosition.Y != _offset)) ScrollOffset = _offset;
    }
}

namespace Freewheel.Platform.UI;

/// <summary>
/// Where the interface paints opaquely over the 3D view: every solid-coloured panel, without its rounded corners
/// and a pixel in from its edges. The view is drawn first and all of the interface after it, so whatever the view
/// would shade there is painted over; a renderer can mark these places first and leave them unshaded.
/// </summary>
public sealed class UiSolidAreas
{
    /// <summary>Pieces smaller than this (square pixels) are left out: they save less than they cost to mark.</summary>
    public const float MinArea = 1024f;

    /// <summary>How far in from a panel's edge the area starts (a pixel is painted when its centre is inside).</summary>
    const float Inset = 1f;

    UiRect[] _areas = new UiRect[32];
    int _count;

    /// <summary>The areas found by the last <see cref="Collect"/> (screen pixels, y up), clipped to the screen.</summary>
    public ReadOnlySpan<UiRect> Areas => _areas.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Finds the solid areas of a draw list on a screen of the given size.</summary>
    public void Collect(ReadOnlySpan<UiDrawItem> items, float screenWidth, float screenHeight)
    {
        _count = 0;
        var screen = new UiRect(0f, 0f, screenWidth, screenHeight);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!IsSolid(it)) continue;
            var r = it.FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? it.FilledRect : it.Rect;
            // Painted with rounded corners only where the radius is more than half a pixel, as the painter does.
            float radius = MathF.Min(it.CornerRadius, MathF.Min(r.Width, r.Height) / 2f);
            if (radius <= 0.5f) radius = 0f;
            // The painter's scissor box is in whole pixels: a pixel in from the clip too.
            var clip = it.HasClip ? new UiRect(it.Clip.X + Inset, it.Clip.Y + Inset, it.Clip.Width - 2f * Inset, it.Clip.Height - 2f * Inset).Intersect(screen) : screen;
            if (radius == 0f) Add(r, 0f, 0f, clip);
            else
            {
                // The cross of a rounded panel: a band as wide as the panel and one as high, each short of the corners.
                Add(r, 0f, radius, clip);
                Add(r, radius, 0f, clip);
            }
        }
    }

    void Add(UiRect r, float inX, float inY, UiRect clip)
    {
        var a = new UiRect(r.X + inX + Inset, r.Y + inY + Inset, r.Width - 2f * (inX + Inset), r.Height - 2f * (inY + Inset));
        if (a.Width <= 0f || a.Height <= 0f) return;
        a = a.Intersect(clip);
        if (a.Width * a.Height < MinArea) return;
        if (_count == _areas.Length) Array.Resize(ref _areas, _count * 2);
        _areas[_count++] = a;
    }

    static bool IsSolid(in UiDrawItem it) =>
        it.Kind == UiDrawKind.Image && it.Texture == null && it.Color.A >= 0.999f && it.FillMethod != FillMethod.Radial360 &&
        it.Rect.Width > 0f && it.Rect.Height > 0f;
}

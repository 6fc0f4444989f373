namespace Freewheel.Platform.UI;

/// <summary>
/// Finds where the interface hides everything drawn before it: the last item from which on opaque, square-cornered,
/// untextured rectangles fill the whole screen. A painter then skips the 3D view and the items before that one,
/// which would be painted over anyway (a menu's sky bands over a camera's clear, say).
/// </summary>
public sealed class UiScreenCover
{
    // Spans of the screen covered by opaque strips as wide as the screen (rows) and as high as it (columns).
    readonly Spans _rows = new(), _columns = new();

    /// <summary>Pixels within this of an edge count as covered (a pixel is painted when its centre is inside).</summary>
    const float Slack = 0.5f;

    /// <summary>
    /// The index of the first item to draw when the items from it on cover the screen, or -1 when nothing is hidden.
    /// </summary>
    public int FirstShown(ReadOnlySpan<UiDrawItem> items, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f) return -1;
        _rows.Clear(); _columns.Clear();
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var it = ref items[i];
            if (!IsOpaqueRectangle(it)) continue;
            var r = it.FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? it.FilledRect : it.Rect;
            bool wide = r.X <= Slack && r.XMax >= screenWidth - Slack;
            bool high = r.Y <= Slack && r.YMax >= screenHeight - Slack;
            if (wide && _rows.Add(r.Y, r.YMax, screenHeight)) return i;
            if (high && _columns.Add(r.X, r.XMax, screenWidth)) return i;
        }
        return -1;
    }

    static bool IsOpaqueRectangle(in UiDrawItem it) =>
        it.Kind == UiDrawKind.Image && it.Texture == null && !it.HasClip && it.Color.A >= 0.999f && it.CornerRadius <= 0.5f &&
        it.FillMethod != FillMethod.Radial360 && it.Rect.Width > 0f && it.Rect.Height > 0f;

    /// <summary>A union of intervals on one axis, kept sorted and merged; small, reused, allocation-free once grown.</summary>
    sealed class Spans
    {
        float[] _from = new float[16], _to = new float[16];
        int _count;

        public void Clear() => _count = 0;

        /// <summary>Adds [from, to]; true once the union covers [0, length].</summary>
        public bool Add(float from, float to, float length)
        {
            if (_count == _from.Length) { Array.Resize(ref _from, _count * 2); Array.Resize(ref _to, _count * 2); }
            int at = _count;
            while (at > 0 && _from[at - 1] > from) { _from[at] = _from[at - 1]; _to[at] = _to[at - 1]; at--; }
            _from[at] = from; _to[at] = to;
            _count++;
            // Merge neighbours that touch (within the slack).
            int w = 0;
            for (int k = 1; k < _count; k++)
            {
                if (_from[k] <= _to[w] + Slack) _to[w] = MathF.Max(_to[w], _to[k]);
                else { w++; _from[w] = _from[k]; _to[w] = _to[k]; }
            }
            _count = w + 1;
            return _count == 1 && _from[0] <= Slack && _to[0] >= length - Slack;
        }
    }
}

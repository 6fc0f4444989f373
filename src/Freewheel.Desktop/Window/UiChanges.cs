using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using PTexture = Freewheel.Platform.Rendering.Texture2D;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Remembers the interface items of the last frame and finds where the new frame's items differ from them: the box
/// around the old and new places of every item that changed its look, place or texture.
/// </summary>
internal sealed class UiChanges
{
    UiDrawItem[] _last = new UiDrawItem[128];
    int[] _lastVersions = new int[128];
    int _lastFirst = -1, _lastCount;

    /// <summary>Whether the items from <paramref name="first"/> on line up one to one with the remembered ones.</summary>
    public bool Comparable(ReadOnlySpan<UiDrawItem> items, int first) => first == _lastFirst && items.Length - first == _lastCount;

    /// <summary>
    /// The box (whole pixels, y up) around the old and new places of the items that changed, or null when none did;
    /// only meaningful when <see cref="Comparable"/>.
    /// </summary>
    public UiRect? Changed(UiPainter painter, ReadOnlySpan<UiDrawItem> items, int first, float width, float height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < _lastCount; k++)
        {
            ref readonly var now = ref items[first + k];
            ref readonly var before = ref _last[k];
            if (SameLook(now, before) && VersionOf(now.Texture) == _lastVersions[k]) continue;
            foreach (var r in (ReadOnlySpan<UiRect>)[painter.Reach(now), painter.Reach(before)])
            {
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
            }
        }
        if (x0 > x1) return null;
        x0 = MathF.Max(0f, MathF.Floor(x0)); y0 = MathF.Max(0f, MathF.Floor(y0));
        x1 = MathF.Min(width, MathF.Ceiling(x1)); y1 = MathF.Min(height, MathF.Ceiling(y1));
        return x1 > x0 && y1 > y0 ? new UiRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Remembers the items from <paramref name="first"/> on as the last frame's.</summary>
    public void Remember(ReadOnlySpan<UiDrawItem> items, int first)
    {
        int n = items.Length - first;
        if (_last.Length < n)
        {
            _last = new UiDrawItem[Math.Max(n, _last.Length * 2)];
            _lastVersions = new int[_last.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _last[i] = items[first + i];
            _last[i].Source = null!;   // keep no objects of a scene alive through the cache
            _lastVersions[i] = VersionOf(items[first + i].Texture);
        }
        _lastFirst = first;
        _lastCount = n;
    }

    /// <summary>Forgets the remembered items (nothing compares with them any more).</summary>
    public void Forget()
    {
        _lastFirst = -1; _lastCount = 0;
    }

    static int VersionOf(object? texture) => texture switch
    {
        PTexture t => t.Version,
        Sprite s => s.Texture.Version,
        _ => 0,
    };

    static bool SameLook(in UiDrawItem a, in UiDrawItem b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.HasClip == b.HasClip && (!a.HasClip || a.Clip == b.Clip) && a.Color == b.Color &&
        ReferenceEquals(a.Texture, b.Texture) && a.FillMethod == b.FillMethod && a.FillOrigin == b.FillOrigin &&
        a.FillAmount == b.FillAmount && a.FillClockwise == b.FillClockwise && a.CornerRadius == b.CornerRadius &&
        a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth && a.PreserveAspect == b.PreserveAspect &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Alignment == b.Alignment &&
        a.Wrap == b.Wrap && a.Bold == b.Bold && a.LineSpacing == b.LineSpacing;
}

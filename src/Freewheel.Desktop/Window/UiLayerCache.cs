using System.Numerics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using Raylib_cs;
using PTexture = Freewheel.Platform.Rendering.Texture2D;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Keeps the last picture of a menu. When the interface covers the whole screen, its picture is kept in a texture;
/// the next frame repaints only where items changed (their old and new places, every layer there in order) and copies
/// the texture's memory to the screen (or draws it in one pass without blending where that copy is not to be had). A menu whose backdrop, panels and texts stand still, with
/// a pulsing button or a turning icon, then costs one copy of the screen instead of every layer of it.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>Changes over more of the screen than this are painted straight to it (the copy would cost more).</summary>
    const float MaxChangedShare = 0.4f;

    UiDrawItem[] _last = new UiDrawItem[128];
    int[] _lastVersions = new int[128];
    int _lastFirst = -1, _lastCount;

    RenderTexture2D _target;
    bool _kept;   // the texture holds the picture of the remembered items
    int _width, _height;

    /// <summary>How the last frame was painted (for the log): items painted and whether the kept picture was used.</summary>
    public int ItemsPainted { get; private set; }
    public bool UsedKeptPicture { get; private set; }

    /// <summary>Paints the items from <paramref name="first"/> (the first one of the cover) on.</summary>
    public void Draw(UiPainter painter, UiDrawList list, int first)
    {
        var items = list.Items;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != _width || height != _height) { Release(); _width = width; _height = height; }

        bool comparable = first == _lastFirst && items.Length - first == _lastCount;
        var changed = comparable ? Changed(painter, items, first, width, height) : (UiRect?)new UiRect(0, 0, width, height);
        bool small = changed is not { } c || c.Width * c.Height <= MaxChangedShare * width * height;
        Remember(items, first);
        UsedKeptPicture = false;

        if (!small || !Prepare())
        {
            // Much changed: paint straight to the screen; the picture is kept again once the menu settles.
            _kept = false;
            painter.Draw(list, first);
            ItemsPainted = painter.ItemsDrawn;
            return;
        }
        Raylib.BeginTextureMode(_target);
        if (!_kept || !comparable)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            painter.Draw(list, first);
        }
        else if (changed is { } region) painter.Draw(list, first, region: region);
        else painter.Draw(list, first, first);   // nothing changed: nothing to paint
        ItemsPainted = painter.ItemsDrawn;
        Raylib.EndTextureMode();
        _kept = true;
        UsedKeptPicture = true;
        Copy();
    }

    /// <summary>Forgets the picture (a scene went).</summary>
    public void Invalidate()
    {
        _kept = false;
        _lastFirst = -1; _lastCount = 0;
    }

    /// <summary>The box (whole pixels, y up) around the old and new places of the items that changed, or null.</summary>
    UiRect? Changed(UiPainter painter, ReadOnlySpan<UiDrawItem> items, int first, float width, float height)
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

    void Remember(ReadOnlySpan<UiDrawItem> items, int first)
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

    bool Prepare()
    {
        if (_target.Id != 0) return true;
        _target = Raylib.LoadRenderTexture(_width, _height);
        if (_target.Id != 0 && _target.Texture.Id != 0) return true;
        _target = default;
        return false;
    }

    void Copy()
    {
        // Replaces what is under it: the picture starts with the opaque cover.
        if (Gl.CopyToScreen(_target.Id, _width, _height)) return;
        Rlgl.SetBlendFactors(1, 0, 0x8006);   // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        var t = _target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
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

    void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _kept = false;
    }

    public void Dispose() => Release();
}

/*
 * Turns the items of a draw list, in list order so that later ones paint over earlier ones, into
 * raylib calls. For each item Draw sets the scissor, flips the rectangle to y down and hands it to
 * DrawLabel or DrawImage; given a region, it first asks Reach and Overlap whether the item can
 * touch it. The open scissor is remembered in fields and carried from item to item, so Draw has to
 * close it after the last one. The line list is shared too, and refilled for each label.
 */
using System.Numerics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using Raylib_cs;
using PTexture = Freewheel.Platform.Rendering.Texture2D;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Draws the interface's draw list over the 3D view: rounded panels with outlines, textured images and
/// sprites, horizontal, vertical and radial fills, and text in the system font, clipped to scroll views.
/// The list is in screen pixels with y up; raylib's screen has y down.
/// </summary>
internal sealed class UiPainter
{
    readonly Fonts _fonts;
    readonly GpuTextureCache _textures;
    /// <summary>
    /// Made once in the constructor, so laying out a label needs no new delegate.
    /// </summary>
    readonly TextLayout.LineAction _collectLine;
    readonly List<(int Start, int Length, float Width)> _lines = new();
    /// <summary>
    /// True while a scissor begun by SetClip is still open; _clip is its rectangle with y up.
    /// </summary>
    bool _clipping;
    UiRect _clip;

    public UiPainter(Fonts fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
        _collectLine = (s, l, w) => _lines.Add((s, l, w));
    }

    /// <summary>
    /// Reset by each Draw; counts items handed on to be drawn, even if they then turn out empty,
    /// such as a label without text.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// Draws the list's items from <paramref name="first"/> on (those before it are painted over), up to
    /// <paramref name="end"/>; with a <paramref name="region"/> only inside it (y up, screen pixels), skipping the
    /// items that cannot reach it.
    /// </summary>
    public void Draw(UiDrawList list, int first = 0, int end = int.MaxValue, UiRect? region = null)
    {
        float screenH = Raylib.GetScreenHeight();
        ItemsDrawn = 0;
        var items = list.Items;
        end = Math.Min(end, items.Length);
        for (int i = Math.Max(0, first); i < end; i++)
        {
            ref readonly var it = ref items[i];
            // A transparent item still counts when it has an outline, since the outline has its
            // own colour.
            if (it.Color.A <= 0.001f && it.OutlineWidth <= 0f) continue;
            if (region is { } g)
            {
                if (!Overlap(Reach(it), g)) continue;
                SetClip(true, it.HasClip ? it.Clip.Intersect(g) : g, screenH);
            }
            else SetClip(it.HasClip, it.Clip, screenH);
            var r = it.Rect.ToTopLeft(screenH);
            if (it.Kind == UiDrawKind.Label) DrawLabel(it, r);
            else DrawImage(it, r, screenH);
            ItemsDrawn++;
        }
        SetClip(false, default, screenH);
    }

    /// <summary>
    /// Where an item may paint (y up): its rectangle with its outline and a pixel of smoothing; a label's text may run
    /// past its rectangle, so a label reaches as far again as its laid-out text is wide and high on every side.
    /// </summary>
    internal UiRect Reach(in UiDrawItem it)
    {
        var r = it.Rect;
        if (it.Kind == UiDrawKind.Label)
        {
            // Uses the same least spacing and wrap width as DrawLabel, so the estimate matches the
            // real layout; text that DrawLabel would skip measures zero.
            var block = string.IsNullOrEmpty(it.Text) || it.FontSize < 1f ? Vector2.Zero
                : _fonts.Measure(it.Text, it.FontSize, it.Bold, MathF.Max(0.5f, it.LineSpacing), it.Wrap ? r.Width : 0f);
            // Text 100 wide and 20 high at font size 20 gives margins of 104 and 44, so a 50x20
            // rectangle grows to 258x108.
            float mx = block.X + 4f, my = block.Y + it.FontSize + 4f;
            return new UiRect(r.X - mx, r.Y - my, r.Width + 2f * mx, r.Height + 2f * my);
        }
        float m = MathF.Max(0f, it.OutlineWidth) + 2f;
        return new UiRect(r.X - m, r.Y - m, r.Width + 2f * m, r.Height + 2f * m);
    }

    /// <summary>
    /// The comparisons are strict: rectangles that merely share an edge do not overlap.
    /// </summary>
    internal static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    void SetClip(bool on, UiRect clip, float screenH)
    {
        // Neighbouring items often share a clip, and raylib flushes its batch at each scissor
        // change, so an unchanged state returns early. While clipping stays off the rectangle is
        // ignored.
        if (on == _clipping && (!on || clip == _clip)) return;
        if (_clipping) Raylib.EndScissorMode();
        _clipping = on;
        _clip = clip;
        if (on)
        {
            var c = clip.ToTopLeft(screenH);
            Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    void DrawImage(in UiDrawItem it, UiRect r, float screenH)
    {
        var color = RlColor.From(it.Color);
        var (tex, src) = Source(it.Texture);
        bool radial = it.FillMethod == FillMethod.Radial360;
        // A radial fill is a plain coloured sector of the largest circle that fits; it returns
        // before the texture, corner and outline code.
        if (radial)
        {
            if (it.FillAmount <= 0f) return;
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float radius = MathF.Min(r.Width, r.Height) / 2f;
            var (start, sweep) = it.RadialSweep;
            // Screen y points down here, so angles turn the other way.
            float a0 = -start, a1 = -(start + sweep);
            // Negating the angles can reverse their order: start 90 with sweep 90 gives -90 and
            // -180, passed on as -180 to -90.
            Raylib.DrawCircleSector(centre, radius, MathF.Min(a0, a1), MathF.Max(a0, a1), 64, color);
            return;
        }
        var shown = r;
        var srcShown = src;
        if (it.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var f = it.FilledRect.ToTopLeft(screenH);
            if (f.Width <= 0.01f || f.Height <= 0.01f) return;
            shown = f;
            // Cuts the source by the same share as the rectangle, so a fill reveals the picture
            // instead of squeezing it: 50 of 200 pixels filled shows 16 of 64 source pixels. The
            // size checks prevent division by zero.
            if (tex.Id != 0 && r.Width > 0 && r.Height > 0)
                srcShown = new Rectangle(src.X + (f.X - r.X) / r.Width * src.Width, src.Y + (f.Y - r.Y) / r.Height * src.Height,
                    f.Width / r.Width * src.Width, f.Height / r.Height * src.Height);
        }
        if (tex.Id != 0)
        {
            var dest = shown;
            // Shrinks the longer direction and centres the result: a square source in 200x100 is
            // drawn 100 wide, moved right by 50.
            if (it.PreserveAspect && srcShown.Height > 0 && dest.Height > 0)
            {
                float aspect = srcShown.Width / srcShown.Height, w = dest.Width, h = dest.Height;
                if (w / h > aspect) { float nw = h * aspect; dest = dest with { X = dest.X + (w - nw) / 2f, Width = nw }; }
                else { float nh = w / aspect; dest = dest with { Y = dest.Y + (h - nh) / 2f, Height = nh }; }
            }
            Raylib.DrawTexturePro(tex, srcShown, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, color);
        }
        else if (it.Color.A > 0.001f)
        {
            var rect = new Rectangle(shown.X, shown.Y, shown.Width, shown.Height);
            float radius = MathF.Min(it.CornerRadius, MathF.Min(shown.Width, shown.Height) / 2f);
            if (radius > 0.5f)
            {
                if (WindowSession.DrawAll) Raylib.DrawRectangleRounded(rect, Roundness(radius, shown), Segments(radius), color);
                else RoundedShapes.Fill(rect, Roundness(radius, shown), Segments(radius), color);
            }
            else Raylib.DrawRectangleRec(rect, color);
        }
        // The outline follows the whole rectangle r, not the filled part, so a half-filled bar
        // keeps its full frame.
        if (it.OutlineWidth > 0f && it.OutlineColor.A > 0.001f)
        {
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            float radius = MathF.Min(it.CornerRadius, MathF.Min(r.Width, r.Height) / 2f);
            var oc = RlColor.From(it.OutlineColor);
            if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(radius, r), Segments(radius), it.OutlineWidth, oc);
            else Raylib.DrawRectangleLinesEx(rect, it.OutlineWidth, oc);
        }
    }

    /// <summary>
    /// raylib wants roundness as a share of the shorter side: radius 10 in 100x40 gives 20 / 40 =
    /// 0.5.
    /// </summary>
    static float Roundness(float radius, UiRect r) => Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
    /// <summary>
    /// Radius 10 gives 5 segments; small corners get at least 4, large ones at most 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    (Raylib_cs.Texture2D Texture, Rectangle Source) Source(object? texture)
    {
        switch (texture)
        {
            case PTexture t:
            {
                var g = _textures.Get(t);
                return (g, new Rectangle(0, 0, t.Width, t.Height));
            }
            case Sprite s:
            {
                var g = _textures.Get(s.Texture);
                return (g, new Rectangle(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height));
            }
            // No texture, or an unknown type, yields texture id 0, which DrawImage paints as flat
            // colour.
            default:
                return (default, default);
        }
    }

    void DrawLabel(in UiDrawItem it, UiRect r)
    {
        var text = it.Text;
        if (string.IsNullOrEmpty(text) || it.FontSize < 1f) return;
        var font = _fonts.Get(it.FontSize, it.Bold, out var size);
        _lines.Clear();
        // Lines are collected before drawing because vertical alignment needs their count.
        TextLayout.ForEachLine(_fonts, font, text, size, it.Wrap ? r.Width : 0f, _collectLine);
        float lineH = size * MathF.Max(0.5f, it.LineSpacing);
        // The last line adds only its own size: three lines at size 20 and spacing 1.5 make 2 * 30
        // + 20 = 80.
        float blockH = (_lines.Count - 1) * lineH + size;
        // Alignment counts row by row, three columns to a row: 5 is column 2, row 1, so right and
        // middle.
        int col = (int)it.Alignment % 3, row = (int)it.Alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2f, _ => r.Y + r.Height - blockH };
        var color = RlColor.From(it.Color);
        foreach (var (start, length, width) in _lines)
        {
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2f, _ => r.X + r.Width - width };
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up over the lines.
            _fonts.Draw(font, text.AsSpan(start, length), new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineH;
        }
    }
}

/*
 * Draws a panel of timing figures and a bar graph over the picture while Visible is set. Draw
 * takes the timing figures from FrameStats only on every fifteenth visible call and keeps them in
 * fields between, while the renderer's counters and the graph are read anew on each visible call.
 * Text is formatted into one shared char buffer, so each line must be drawn before the next is
 * written. Line draws with the fonts Draw stored just before, or with raylib's built-in font when
 * there are none.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>The F3 overlay: frame time now, median and p95, processor time per frame, the split between physics, updates and drawing, and a graph.</summary>
internal sealed unsafe class FrameOverlay
{
    readonly float[] _recent = new float[240];
    readonly byte[] _text = new byte[256];
    readonly char[] _chars = new char[200];
    /// <summary>
    /// Counts down only in visible draws: starting at 0 it fills the figures on the first one, and
    /// a reopened overlay may show old figures for up to 14 draws.
    /// </summary>
    int _refresh;
    float _median, _p95, _physics, _updates, _drawing, _cpu, _last;

    public bool Visible { get; set; }
    Fonts? _fonts;

    /// <summary>Draws the overlay; <paramref name="lastMs"/> is the whole previous frame.</summary>
    public void Draw(FrameStats stats, SceneRenderer renderer, Fonts? fonts, float lastMs)
    {
        _fonts = fonts;
        if (!Visible) return;
        // Quantiles need a sort: refresh them a few times a second, not every frame.
        if (--_refresh <= 0)
        {
            _refresh = 15;
            _median = stats.TotalQuantile(0.5f); _p95 = stats.TotalQuantile(0.95f);
            _physics = stats.Mean(FrameStats.Part.Physics); _updates = stats.Mean(FrameStats.Part.Updates); _drawing = stats.Mean(FrameStats.Part.Drawing);
            _cpu = stats.Mean(FrameStats.Part.Cpu);
            _last = lastMs;
        }
        int x = 10, y = 10, w = 600, h = 150;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.08f, 8, new Color(0, 0, 0, 170));
        Span<char> c = _chars;
        int k;
        c.TryWrite(CultureInfo.InvariantCulture, $"frame {_last,5:0.0} ms   median {_median:0.0}   p95 {_p95:0.0}   cpu {_cpu:0.0} ms/frame", out k);
        Line(x + 12, y + 10, c[..k]);
        c.TryWrite(CultureInfo.InvariantCulture, $"physics {_physics:0.00}   updates {_updates:0.00}   drawing {_drawing:0.00} ms", out k);
        Line(x + 12, y + 32, c[..k]);
        // If the text outgrows the 200 characters, TryWrite sets k to 0 and the line stays blank.
        c.TryWrite(CultureInfo.InvariantCulture, $"{renderer.ObjectsDrawn} objects, {renderer.DrawCalls} draw calls, {renderer.VerticesDrawn} vertices, {renderer.ChunksDrawn}/{renderer.ChunksDrawn + renderer.ChunksSkipped} pieces, {renderer.ObjectsHidden + renderer.ChunksHidden} hidden, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}", out k);
        Line(x + 12, y + 54, c[..k]);
        int n = stats.Recent(_recent);
        float gx = x + 12, gy = y + h - 12, gh = 56, bar = (w - 24f) / _recent.Length;
        // The 16.7 ms mark lies about 28 of the graph's 56 pixels above its base, on the bars' own
        // scale.
        float budget = gy - gh * 16.7f / 33.3f;
        Raylib.DrawLine((int)gx, (int)budget, (int)(gx + w - 24), (int)budget, new Color(255, 255, 255, 90));
        for (int i = 0; i < n; i++)
        {
            // Bars stop at full height: 50 ms looks like 33.3 ms.
            float v = MathF.Min(_recent[i], 33.3f) / 33.3f * gh;
            var col = _recent[i] <= 16.7f ? new Color(110, 220, 120, 255) : new Color(240, 120, 90, 255);
            Raylib.DrawRectangleV(new Vector2(gx + i * bar, gy - v), new Vector2(MathF.Max(1f, bar - 0.5f), v), col);
        }
    }

    // Formats into fixed buffers: the overlay allocates nothing per frame.
    void Line(int x, int y, ReadOnlySpan<char> text)
    {
        if (_fonts != null)
        {
            _fonts.Draw(_fonts.Get(17f, false, out var size), text, new Vector2(x, y), size, Color.RayWhite);
            return;
        }
        // The last byte is held back for the terminating zero DrawText needs.
        int n = System.Text.Encoding.UTF8.GetBytes(text, _text.AsSpan(0, _text.Length - 1));
        _text[n] = 0;
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, x, y, 18, Color.RayWhite);
    }
}

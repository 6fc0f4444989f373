/*
 * Lists the promoted apps and paints a looping banner for each. Animations pairs every app with a
 * callback, so nothing is drawn until that callback runs Draw. Draw then calls one scene painter
 * (DrawBmx, DrawMountains or DrawCity) once per frame with a time t from 0 up to, but not
 * including, 1. The painters share Sky, Fill, Stroke and Bike, and lay shapes from back to front,
 * so the order of their calls decides what hides what.
 */
using Freewheel.Game.Promotion;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using SkiaSharp;

namespace Freewheel.Content.Promotion;

/// <summary>A promoted house app: its store identifier, what the promotion says, and its colours.</summary>
public sealed record HouseApp(string StoreId, int Id, string Title, string Line, Color Accent);

/// <summary>
/// The house apps the game promotes, and their animated banners, drawn here on first start and then read
/// back from the cache. Pictures only: the titles are set on top by the scenes.
/// </summary>
public static class HousePromotions
{
    public const int Width = 640;
    public const int Height = 200;
    /// <summary>
    /// With Delay this sets the loop's length: 16 frames of 0.08 s make 1.28 s.
    /// </summary>
    public const int Frames = 16;
    public const float Delay = 0.08f;

    public static readonly HouseApp BmxPark = new("game.freewheel.bmxpark", 1, "BMX Park", "Spin, grind and fly over the ramps", Color.FromHex("#FF8A3D"));
    public static readonly HouseApp MountainRush = new("game.freewheel.mountainrush", 2, "Mountain Rush", "Race the sunrise down the peaks", Color.FromHex("#27AE60"));
    public static readonly HouseApp CitySprint = new("game.freewheel.citysprint", 3, "City Sprint", "Beat the lights across town", Color.FromHex("#2F80ED"));

    /// <summary>
    /// Must stay below the three apps: static fields are initialised in textual order, so placed
    /// higher it would hold nulls.
    /// </summary>
    public static readonly HouseApp[] All = { BmxPark, MountainRush, CitySprint };

    /// <summary>
    /// Returns null when no app matches; the comparison is case-sensitive.
    /// </summary>
    public static HouseApp? Find(string storeId) => Array.Find(All, a => string.Equals(a.StoreId, storeId, StringComparison.Ordinal));

    public static List<HouseAnimation> Animations() => new()
    {
        new(BmxPark.StoreId, BmxPark.Id, -1, Width, Height, () => Draw(DrawBmx)),
        new(MountainRush.StoreId, MountainRush.Id, -1, Width, Height, () => Draw(DrawMountains)),
        new(CitySprint.StoreId, CitySprint.Id, -1, Width, Height, () => Draw(DrawCity)),
    };

    static List<GifFrame> Draw(Action<SKCanvas, float> paint)
    {
        var frames = new List<GifFrame>(Frames);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // One bitmap serves all frames, so each pass clears it first and copies its pixels into a
        // new texture before the next pass paints over them.
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        for (int i = 0; i < Frames; i++)
        {
            canvas.Clear(SKColors.Transparent);
            // t runs from 0 to 15/16. Leaving out 1 keeps a cyclic motion from showing its first
            // pose twice when the loop restarts.
            paint(canvas, i / (float)Frames);
            canvas.Flush();
            var t = new Texture2D(Width, Height) { Name = "house banner" };
            // Both sides must agree on size and on four bytes per pixel, 640 * 200 * 4 = 512000
            // bytes; CopyTo throws if the target is shorter.
            bitmap.GetPixelSpan().CopyTo(t.PixelData);
            frames.Add(new GifFrame(t, Delay));
        }
        return frames;
    }

    /// <summary>
    /// The top byte of argb is alpha, so 0x66FFFFFF is white at 40%. The caller owns the paint and
    /// must dispose it, as with Stroke.
    /// </summary>
    static SKPaint Fill(uint argb) => new() { Color = new SKColor(argb), IsAntialias = true, Style = SKPaintStyle.Fill };
    static SKPaint Stroke(uint argb, float width) =>
        new() { Color = new SKColor(argb), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    static void Sky(SKCanvas c, uint top, uint bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
            new[] { new SKColor(top), new SKColor(bottom) }, SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRoundRect(new SKRect(0, 0, Width, Height), 26, 26, p);
    }

    // A bicycle with its wheels turned by phase (0..1), ground contact at y.
    static void Bike(SKCanvas c, float x, float y, float scale, float phase, uint frame, uint rider)
    {
        // Canvas y grows downwards, so the axles sit one radius above y and the tyres touch the
        // ground line exactly.
        float r = 30 * scale;
        var back = new SKPoint(x - 48 * scale, y - r);
        var front = new SKPoint(x + 48 * scale, y - r);
        using var tyre = Stroke(0xFF1E2A3A, 7 * scale);
        using var spoke = Stroke(0xFF9AA7B8, 2.5f * scale);
        foreach (var w in new[] { back, front })
        {
            c.DrawCircle(w, r, tyre);
            for (int k = 0; k < 3; k++)
            {
                // Reduces to (phase + k / 3) turns. Phase may pass 1, as callers give up to t * 4;
                // whole turns per loop bring the wheels back to their starting pose.
                float a = (phase + k / 3f) * MathF.PI * 2f / 3f * 3f;
                // Each line is a full diameter, so three of them show as six spokes.
                c.DrawLine(w.X - MathF.Cos(a) * r, w.Y - MathF.Sin(a) * r, w.X + MathF.Cos(a) * r, w.Y + MathF.Sin(a) * r, spoke);
            }
        }
        using var tube = Stroke(frame, 7 * scale);
        var seat = new SKPoint(x - 12 * scale, y - r - 42 * scale);
        var bars = new SKPoint(x + 36 * scale, y - r - 48 * scale);
        var crank = new SKPoint(x, y - r);
        c.DrawLine(back, crank, tube); c.DrawLine(crank, seat, tube); c.DrawLine(seat, back, tube);
        c.DrawLine(seat, new SKPoint(x + 30 * scale, y - r - 36 * scale), tube);
        c.DrawLine(new SKPoint(x + 30 * scale, y - r - 36 * scale), crank, tube);
        c.DrawLine(bars, front, tube);
        // Rider: body, head, pedalling leg.
        using var body = Stroke(rider, 9 * scale);
        var hip = new SKPoint(seat.X, seat.Y - 6 * scale);
        var shoulder = new SKPoint(x + 18 * scale, y - r - 86 * scale);
        c.DrawLine(hip, shoulder, body);
        c.DrawLine(shoulder, bars, body);
        // The crank uses the wheels' phase and so turns once per wheel turn.
        float pa = phase * MathF.PI * 2f;
        var pedal = new SKPoint(crank.X + MathF.Cos(pa) * 14 * scale, crank.Y + MathF.Sin(pa) * 14 * scale);
        // The knee is the midpoint of hip and pedal pushed forward and up, not a solved joint, so
        // the leg's two halves change length as the pedal turns.
        var knee = new SKPoint((hip.X + pedal.X) / 2 + 14 * scale, (hip.Y + pedal.Y) / 2 - 6 * scale);
        c.DrawLine(hip, knee, body); c.DrawLine(knee, pedal, body);
        using var head = Fill(rider);
        c.DrawCircle(shoulder.X + 6 * scale, shoulder.Y - 16 * scale, 12 * scale, head);
    }

    static void DrawBmx(SKCanvas c, float t)
    {
        Sky(c, 0xFFFFB36B, 0xFFFFE2B8);
        using var sun = Fill(0x66FFFFFF);
        c.DrawCircle(560, 50, 34, sun);
        // Ramp and ground.
        using var ground = Fill(0xFF8A5A2B);
        c.DrawRect(new SKRect(0, 170, Width, Height), ground);
        using var ramp = SKPath.ParseSvgPathData("M60 170 Q200 170 240 110 L240 170 Z M400 170 L400 110 Q440 170 580 170 Z");
        using var rampPaint = Fill(0xFFB86B2B);
        c.DrawPath(ramp, rampPaint);
        // The jump: the bike flies the gap on a parabola and turns a full flip.
        float x = 200 + 240 * t;
        // Zero lift at both ends and the most half way: at t = 0.5, y = 165 - 260 * 0.25 = 100,
        // with x = 320 over the middle of the gap.
        float y = 165 - 260 * t * (1 - t);
        c.Save();
        // Turns about a point above the wheels' contact line. Its 0.62 must match the scale given
        // to Bike, and Restore keeps the dust below from turning too.
        c.RotateDegrees(360f * t, x, y - 40 * 0.62f);
        Bike(c, x, y, 0.62f, t * 3f, 0xFFEB5757, 0xFF1E2A3A);
        c.Restore();
        using var dust = Fill(0x55FFFFFF);
        // The dust moves exactly one Width per loop, so the modulo brings it back to its starting
        // place.
        for (int k = 0; k < 5; k++) c.DrawCircle(40 + ((k * 137 + t * 640) % Width), 185, 5 + k % 3, dust);
    }

    static void DrawMountains(SKCanvas c, float t)
    {
        Sky(c, 0xFF6FCF97, 0xFFE8F8EE);
        using var sun = Fill(0xFFFFC83D);
        c.DrawCircle(520, 150 - 80 * t, 30, sun);
        void Range(uint colour, float baseY, float height, float span, float shift)
        {
            var svg = new System.Text.StringBuilder("M0 200");
            for (float x = -span; x <= Width + span; x += span / 2)
            {
                // Only the remainder of shift moves the points. Callers shift by whole spans per
                // loop (180 over 180, 240 over 120), so the ridge line repeats, and the nearer
                // range moves faster for depth.
                float px = x - (shift % span);
                // Points half a span apart alternate between peak and valley: for span 180, x =
                // -180 is step -2, a peak, and x = -90 is step -1, a valley.
                float py = ((int)MathF.Round((x + shift - shift % span) / (span / 2)) % 2 == 0) ? baseY - height : baseY;
                // The invariant culture keeps the decimal point; a decimal comma would be read as
                // a separator in the path data.
                svg.Append(System.Globalization.CultureInfo.InvariantCulture, $" L{px:0.##} {py:0.##}");
            }
            svg.Append(" L640 200 Z");
            using var p = SKPath.ParseSvgPathData(svg.ToString());
            using var paint = Fill(colour);
            c.DrawPath(p, paint);
        }
        Range(0xFF8ED081, 140, 70, 180, 180 * t);
        Range(0xFF5DB65A, 175, 45, 120, 240 * t);
        using var road = Fill(0xFF3C4A5C);
        c.DrawRect(new SKRect(0, 178, Width, Height), road);
        using var line = Stroke(0xFFFFFFFF, 4);
        // Dashes of 50 with gaps of 50 move four periods per loop. The bike stays at x = 320, so
        // the scenery alone gives the motion.
        for (int k = -1; k < 8; k++) { float x = k * 100 - (t * 100 * 4) % 100; c.DrawLine(x, 190, x + 50, 190, line); }
        Bike(c, 320, 178, 0.9f, t * 4f, 0xFF27AE60, 0xFF1E2A3A);
    }

    static void DrawCity(SKCanvas c, float t)
    {
        Sky(c, 0xFF2F80ED, 0xFFA9D2FF);
        using var far = Fill(0xFF5A8FD8);
        using var near = Fill(0xFF1E3A66);
        using var window = Fill(0xFFFFE08A);
        for (int k = -1; k < 10; k++)
        {
            float x = k * 80 - (t * 80) % 80;
            float h = 60 + (k * 37 + 100) % 70;
            c.DrawRect(new SKRect(x, 170 - h - 20, x + 60, 170), far);
        }
        for (int k = -1; k < 7; k++)
        {
            float x = k * 120 - (t * 240) % 120;
            // When x wraps at t = 0.5 the added step hands each building's seed to the slot now in
            // its place, so it keeps its height. The second modulo lifts negatives: k = -1 gives
            // 6.
            int seed = ((k + (int)(t * 2)) % 7 + 7) % 7;
            float h = 50 + seed * 9;
            c.DrawRect(new SKRect(x, 175 - h, x + 90, 175), near);
            // Lights a checkerboard whose parity follows the seed. At seed 0 the building is 50
            // high and its lowest windows reach y = 177, so the road must be drawn afterwards to
            // cover them.
            for (int wy = 0; wy < 3; wy++)
                for (int wx = 0; wx < 3; wx++)
                    if (((wx + wy + seed) & 1) == 0) c.DrawRect(new SKRect(x + 12 + wx * 26, 175 - h + 10 + wy * 16, x + 26 + wx * 26, 175 - h + 20 + wy * 16), window);
        }
        using var road = Fill(0xFF2A2F36);
        c.DrawRect(new SKRect(0, 175, Width, Height), road);
        // Traffic light: red, then green half way through.
        using var pole = Fill(0xFF1E2A3A);
        c.DrawRect(new SKRect(560, 70, 566, 175), pole);
        c.DrawRoundRect(new SKRect(548, 60, 578, 120), 8, 8, pole);
        // Frames 0 to 7 show red and frames 8 to 15 green; the unlit lamp gets a dark shade of its
        // colour.
        using var red = Fill(t < 0.5f ? 0xFFEB5757 : 0xFF4A2A2A);
        using var green = Fill(t >= 0.5f ? 0xFF27AE60 : 0xFF1F3A2A);
        c.DrawCircle(563, 76, 9, red);
        c.DrawCircle(563, 104, 9, green);
        Bike(c, 120 + 300 * t, 175, 0.85f, t * 4f, 0xFF2F80ED, 0xFFFFFFFF);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Fills rounded rectangles and circles over the very outline points raylib's own rounded rectangle uses, cut into
/// wide pieces. Raylib fans each corner out from its centre, so a circle is 64 thin slices meeting in the middle and
/// the software rasteriser shades the same middle blocks again for every slice; here an octagon through the corners'
/// ends takes the bulk and each corner's sliver is cut from the rim inwards. The same points bound the same pixels,
/// so the picture stays the same; the pieces are quads in the batch like raylib's, so text and shapes still share
/// one draw.
/// </summary>
internal static class RoundedShapes
{
    const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The most steps per corner <see cref="Fill"/> cuts itself (the painter uses up to 16).</summary>
    public const int MaxSegments = 32;

    /// <summary>Receives the pieces: quads with corners in screen order top-left, bottom-left, bottom-right, top-right
    /// (counter-clockwise on a screen whose y points down); a triangle comes as a quad with its last corner doubled.</summary>
    internal interface IQuadSink
    {
        void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d);
    }

    /// <summary>Whether raylib draws this as a rounded rectangle at all (else it draws the plain rectangle).</summary>
    public static bool IsRounded(Rectangle rec, float roundness) => roundness > 0f && rec.Width >= 1f && rec.Height >= 1f;

    /// <summary>
    /// The four corner arcs of a rounded rectangle as raylib computes them: top-left from 180 to 270 degrees, top-right
    /// from 270 to 360, bottom-right from 0 to 90, bottom-left from 90 to 180 (screen y down), <paramref name="segments"/>
    /// + 1 points each, the same float sums in the same order so every point is the same bit for bit.
    /// </summary>
    public static void Corners(Rectangle rec, float roundness, int segments, Span<Vector2> points)
    {
        if (roundness >= 1f) roundness = 1f;
        float radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        float right = rec.X + rec.Width, bottom = rec.Y + rec.Height;
        float step = 90f / segments;
        int n = segments + 1;
        Arc(points[..n], new Vector2(rec.X + radius, rec.Y + radius), radius, 180f, step, segments);
        Arc(points.Slice(n, n), new Vector2(right - radius, rec.Y + radius), radius, 270f, step, segments);
        Arc(points.Slice(2 * n, n), new Vector2(right - radius, bottom - radius), radius, 0f, step, segments);
        Arc(points.Slice(3 * n, n), new Vector2(rec.X + radius, bottom - radius), radius, 90f, step, segments);
    }

    // Raylib walks each corner two steps at a time, adding the double step to the angle, and takes a last single step
    // when the count is odd.
    static void Arc(Span<Vector2> arc, Vector2 centre, float radius, float angle, float step, int segments)
    {
        int j = 0;
        for (int i = 0; i < segments / 2; i++)
        {
            arc[j++] = On(centre, radius, angle);
            arc[j++] = On(centre, radius, angle + step);
            angle += step * 2f;
        }
        arc[j++] = On(centre, radius, angle);
        if (segments % 2 == 1) arc[j] = On(centre, radius, angle + step);
    }

    static Vector2 On(Vector2 centre, float radius, float degrees) =>
        new(centre.X + MathF.Cos(Deg2Rad * degrees) * radius, centre.Y + MathF.Sin(Deg2Rad * degrees) * radius);

    /// <summary>Cuts the outline of <see cref="Corners"/> into pieces that cover it once, without gaps.</summary>
    public static void Pieces<TSink>(ReadOnlySpan<Vector2> points, int segments, ref TSink sink) where TSink : IQuadSink
    {
        int n = segments + 1;
        var tl = points[..n];
        var tr = points.Slice(n, n);
        var br = points.Slice(2 * n, n);
        var bl = points.Slice(3 * n, n);
        // The octagon through the corners' ends, fanned from the top edge's left end.
        var o0 = tl[segments];
        sink.Quad(o0, tl[0], bl[segments], bl[0]);
        sink.Quad(o0, bl[0], br[segments], br[0]);
        sink.Quad(o0, br[0], tr[segments], tr[0]);
        Sliver(tl, ref sink);
        Sliver(tr, ref sink);
        Sliver(br, ref sink);
        Sliver(bl, ref sink);
    }

    // What lies between a corner's arc and its chord: quads of four neighbouring rim points, then of every third point
    // left, and so on until only the chord is left, so the pieces grow inwards and none of them is a long thin wedge.
    static void Sliver<TSink>(ReadOnlySpan<Vector2> arc, ref TSink sink) where TSink : IQuadSink
    {
        Span<int> left = stackalloc int[arc.Length];
        for (int i = 0; i < left.Length; i++) left[i] = i;
        int m = left.Length;
        while (m > 2)
        {
            int kept = 0, k = 0;
            // The arc turns clockwise on the screen, so its points go in backwards.
            for (; k + 3 <= m - 1; k += 3)
            {
                sink.Quad(arc[left[k + 3]], arc[left[k + 2]], arc[left[k + 1]], arc[left[k]]);
                left[kept++] = left[k];
            }
            if (m - 1 - k == 2)
            {
                sink.Quad(arc[left[k + 2]], arc[left[k + 1]], arc[left[k]], arc[left[k]]);
                left[kept++] = left[k];
                k += 2;
            }
            for (; k < m; k++) left[kept++] = left[k];
            m = kept;
        }
    }

    /// <summary>Fills a rounded rectangle exactly where raylib's DrawRectangleRounded would, into the current batch.</summary>
    public static void Fill(Rectangle rec, float roundness, int segments, Color color)
    {
        if (!IsRounded(rec, roundness) || segments < 4 || segments > MaxSegments)
        {
            Raylib.DrawRectangleRounded(rec, roundness, segments, color);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[4 * (MaxSegments + 1)];
        points = points[..(4 * (segments + 1))];
        Corners(rec, roundness, segments, points);
        // The same white texel raylib's shapes use, so the batch keeps one texture for shapes and text.
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((white.X + white.Width / 2f) / texture.Width, (white.Y + white.Height / 2f) / texture.Height);
        var sink = new BatchSink();
        Pieces(points, segments, ref sink);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    struct BatchSink : IQuadSink
    {
        public readonly void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Vertex2f(d.X, d.Y);
        }
    }
}

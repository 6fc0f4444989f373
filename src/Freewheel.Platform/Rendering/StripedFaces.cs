using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// The stripes of a <see cref="StripePattern"/> laid as geometry: each striped face cut along the stripes' edges into
/// plain faces of the stripe's or the face's colour. The picture the shader paints over the faces, drawn the long way
/// (for comparing pictures with every drawing shortcut off).
/// </summary>
public static class StripedFaces
{
    /// <summary>A copy of <paramref name="source"/> with its striped faces cut into plain strips; plain faces are kept as they are.</summary>
    public static Mesh Cut(Mesh source, in StripePattern pattern)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(pattern.Period > 0f)) throw new ArgumentOutOfRangeException(nameof(pattern), "a stripe pattern repeats over a positive period");
        bool normals0 = source.NormalSpan.IsEmpty, colours0 = source.ColorSpan.IsEmpty, uvs0 = source.UvSpan.IsEmpty;
        var vertices = new List<Vector3>(); var normals = new List<Vector3>(); var colours = new List<Color>(); var uvs = new List<Vector2>();
        var triangles = new List<int>[source.SubMeshCount];
        var cuts = new List<float>();
        Span<Corner> polygon = stackalloc Corner[8];
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var tris = triangles[s] = new List<int>();
            var t = source.TriangleSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = CornerOf(source, t[i]); var b = CornerOf(source, t[i + 1]); var d = CornerOf(source, t[i + 2]);
                bool striped = !uvs0 && a.Uv.X < 0f && b.Uv.X < 0f && d.Uv.X < 0f;
                if (!striped) { Emit([a, b, d], a.Colour); continue; }
                float lo = MathF.Min(a.Uv.Y, MathF.Min(b.Uv.Y, d.Uv.Y)), hi = MathF.Max(a.Uv.Y, MathF.Max(b.Uv.Y, d.Uv.Y));
                Edges(pattern, lo, hi, cuts);
                for (int k = 0; k + 1 < cuts.Count; k++)
                {
                    int count = Slab(a, b, d, cuts[k], cuts[k + 1], polygon);
                    var colour = pattern.InStripe((cuts[k] + cuts[k + 1]) / 2f) ? pattern.Color.WithAlpha(a.Colour.A) : a.Colour;
                    if (count >= 3) Emit(polygon[..count], colour);
                }
            }

            void Emit(ReadOnlySpan<Corner> corners, Color colour)
            {
                int first = vertices.Count;
                foreach (var k in corners) { vertices.Add(k.Position); normals.Add(k.Normal); colours.Add(colour); uvs.Add(k.Uv); }
                for (int k = 1; k + 1 < corners.Length; k++) { tris.Add(first); tris.Add(first + k); tris.Add(first + k + 1); }
            }
        }

        var cut = new Mesh(source.Name + "Striped");
        cut.SetVertices(vertices);
        if (!normals0) cut.SetNormals(normals);
        if (!colours0) cut.SetColors(colours);
        if (!uvs0) cut.SetUvs(uvs);
        cut.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < triangles.Length; s++) cut.SetTriangles(triangles[s], s);
        return cut;
    }

    static Corner CornerOf(Mesh m, int i)
    {
        var n = m.NormalSpan; var c = m.ColorSpan; var uv = m.UvSpan;
        return new(m.VertexSpan[i], n.IsEmpty ? Vector3.UnitY : n[i], c.IsEmpty ? Color.White : c[i], uv.IsEmpty ? Vector2.Zero : uv[i]);
    }

    readonly record struct Corner(Vector3 Position, Vector3 Normal, Color Colour, Vector2 Uv);

    /// <summary>The places from <paramref name="lo"/> to <paramref name="hi"/> where a stripe starts or ends, with both ends.</summary>
    static void Edges(in StripePattern p, float lo, float hi, List<float> cuts)
    {
        cuts.Clear();
        cuts.Add(lo);
        float k = MathF.Floor((lo - p.Origin) / p.Period);
        for (; ; k++)
        {
            float start = p.Origin + k * p.Period;
            if (start + p.From >= hi) break;
            if (start + p.From > lo) cuts.Add(start + p.From);
            if (start + p.To >= hi) break;
            if (start + p.To > lo) cuts.Add(start + p.To);
        }
        cuts.Add(hi);
    }

    /// <summary>The part of a triangle between two places of the stripe coordinate, as a polygon in the triangle's winding.</summary>
    static int Slab(Corner a, Corner b, Corner d, float lo, float hi, Span<Corner> into)
    {
        int count = 0;
        Walk(a, b, lo, hi, into, ref count); Walk(b, d, lo, hi, into, ref count); Walk(d, a, lo, hi, into, ref count);
        return count;
    }

    static void Walk(Corner from, Corner to, float lo, float hi, Span<Corner> into, ref int count)
    {
        if (from.Uv.Y >= lo && from.Uv.Y <= hi) into[count++] = from;
        // The crossings in order along the edge; each worked out from the edge's ends in one order, so the two faces
        // sharing the edge cut it at the same point.
        bool up = to.Uv.Y > from.Uv.Y;
        float first = up ? lo : hi, second = up ? hi : lo, min = MathF.Min(from.Uv.Y, to.Uv.Y), max = MathF.Max(from.Uv.Y, to.Uv.Y);
        if (first > min && first < max) into[count++] = Crossing(from, to, first);
        if (second > min && second < max) into[count++] = Crossing(from, to, second);
    }

    static Corner Crossing(Corner p, Corner q, float level)
    {
        // The same point whichever way round the edge is walked.
        if (Before(q, p)) (p, q) = (q, p);
        float t = (level - p.Uv.Y) / (q.Uv.Y - p.Uv.Y);
        return new Corner(p.Position + (q.Position - p.Position) * t, p.Normal, p.Colour, new Vector2(p.Uv.X, level));
    }

    static bool Before(Corner p, Corner q) =>
        p.Uv.Y != q.Uv.Y ? p.Uv.Y < q.Uv.Y : p.Position.X != q.Position.X ? p.Position.X < q.Position.X : p.Position.Y != q.Position.Y ? p.Position.Y < q.Position.Y : p.Position.Z < q.Position.Z;
}

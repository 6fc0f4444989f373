using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering.Meshes;

/// <summary>
/// Collects flat-shaded faces: every face gets its own vertices with the face's normal and tangent, which
/// gives the faceted low-poly look. Faces are given clockwise as seen from the front.
/// </summary>
public sealed class FlatMeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector4> _t = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _tri = new();

    /// <summary>Colour given to the vertices of the next faces.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _v.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) return; // degenerate: nothing to see
        n = Vector3.Normalize(n);
        var t = Tangent(a, b, c, ua, ub, uc, n);
        int i = _v.Count;
        Add(a, n, t, ua); Add(b, n, t, ub); Add(c, n, t, uc);
        _tri.Add(i); _tri.Add(i + 1); _tri.Add(i + 2);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, new(0, 0), new(0, 1), new(1, 1));

    /// <summary>A planar quad a-b-c-d, clockwise from the front, sharing four vertices.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        var t = Tangent(a, b, c, ua, ub, uc, n);
        int i = _v.Count;
        Add(a, n, t, ua); Add(b, n, t, ub); Add(c, n, t, uc); Add(d, n, t, ud);
        _tri.Add(i); _tri.Add(i + 1); _tri.Add(i + 2);
        _tri.Add(i); _tri.Add(i + 2); _tri.Add(i + 3);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        Quad(a, b, c, d, new(0, 0), new(0, 1), new(1, 1), new(1, 0));

    /// <summary>A convex polygon, clockwise from the front, as a fan with one normal.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector2> uvs)
    {
        if (points.Length < 3) return;
        var n = Vector3.Zero;
        for (int k = 1; k + 1 < points.Length; k++) n += Vector3.Cross(points[k] - points[0], points[k + 1] - points[0]);
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        var t = Tangent(points[0], points[1], points[2], uvs[0], uvs[1], uvs[2], n);
        int i = _v.Count;
        for (int k = 0; k < points.Length; k++) Add(points[k], n, t, uvs[k]);
        for (int k = 1; k + 1 < points.Length; k++) { _tri.Add(i); _tri.Add(i + k); _tri.Add(i + k + 1); }
    }

    void Add(Vector3 p, Vector3 n, Vector4 t, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _t.Add(t); _uv.Add(uv); _c.Add(Color);
    }

    static Vector4 Tangent(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 n)
    {
        Vector3 e1 = b - a, e2 = c - a;
        Vector2 d1 = ub - ua, d2 = uc - ua;
        float det = d1.X * d2.Y - d2.X * d1.Y;
        Vector3 t;
        if (MathF.Abs(det) > 1e-12f) t = (e1 * d2.Y - e2 * d1.Y) / det;
        else t = MathF.Abs(n.Y) < 0.99f ? Vector3.Cross(Vector3.UnitY, n) : Vector3.UnitX;
        t = Mathx.NormalizeSafe(t - n * Vector3.Dot(n, t));
        if (t == Vector3.Zero) t = Vector3.UnitX;
        return new Vector4(t, 1f);
    }

    /// <summary>Writes the collected faces into a mesh (replacing its geometry).</summary>
    public Mesh Build(string name, Mesh? into = null)
    {
        var m = into ?? new Mesh(name);
        m.Clear();
        m.Name = name;
        m.SetVertices(_v);
        m.SetNormals(_n);
        m.SetTangents(_t);
        m.SetUvs(_uv);
        m.SetColors(_c);
        m.SetTriangles(_tri);
        return m;
    }
}
